namespace Duskwater.Ironvale;

/// <summary>A unit that walks the ground; a stun drops it off a stair or wall it was climbing.</summary>
public class BattleSceneUnitWalk : BattleSceneUnit
{
    private BattleSceneUnitModuleMovement? _movementModule;

    public BattleSceneUnitModuleMovement? MovementModule => _movementModule;

    /// <summary>An animation-event hook with no effect.</summary>
    public void GetUpAnimationCallback()
    {
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        _movementModule = GetModule<BattleSceneUnitModuleMovement>(false, false);
    }

    protected override void OnStateChange(UnitStateType type, bool value)
    {
        base.OnStateChange(type, value);
        if (type == UnitStateType.IsStunned && value && _movementModule is { } move && move.GetState(UnitMovementStatesType.IsClimbing))
            move.EndClimbing(null);
    }
}
