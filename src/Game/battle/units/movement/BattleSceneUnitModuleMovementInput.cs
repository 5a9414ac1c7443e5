using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// The base of movement steered by a stick: it tracks the stair the unit stands in and switches the
/// climbing and sliding states. The stick is the one of the unit's battle (<see cref="JoystickInput.Of"/>) unless
/// one is given to the module.
/// </summary>
public class BattleSceneUnitModuleMovementInput : BattleSceneUnitModuleMovement
{
    private BattleSceneUnitModuleInteraction? _moduleInteraction;
    private Action<BattleFieldSceneWallStair>? _onEnter;
    private Action<BattleFieldSceneWallStair>? _onExit;
    private readonly SubscriptionScope _hooks = new();
    private IJoystickInput? _joystick;

    /// <summary>The stair whose trigger the unit is inside, or null.</summary>
    public BattleFieldSceneWallStair? InteractionObject { get; set; }

    /// <summary>The stick this module reads: its own when one was given, else the battle's.</summary>
    public IJoystickInput? Joystick { get => _joystick ?? JoystickInput.Of(Owner?.Battle); set => _joystick = value; }

    /// <summary>(horizontal, vertical, 0) of the stick; zero without one.</summary>
    public Vector3 Inputs => Joystick is { } stick ? new Vector3(stick.Horizontal, stick.Vertical, 0f) : Vector3.Zero;

    protected BattleSceneUnitModuleInteraction? ModuleInteraction => _moduleInteraction;

    public virtual void StartSlide(int dir)
    {
        _ = dir;
        if (GetState(UnitMovementStatesType.IsClimbing))
            EndClimbing(InteractionObject);
        SetState(UnitMovementStatesType.IsSliding, true);
    }

    public virtual void EndSlide() => SetState(UnitMovementStatesType.IsSliding, false);

    /// <summary>Gravity off, the solid collider off, climbing on; nothing when already climbing.</summary>
    public override void StartClimbing(BattleFieldSceneWall? wall)
    {
        if (GetState(UnitMovementStatesType.IsClimbing))
            return;
        if (OwnerUnit?.Rigidbody is { } body)
            body.UseGravity = false;
        SetState(UnitMovementStatesType.IsClimbing, true);
        Owner?.DisableCollider();
    }

    /// <summary>Undoes <see cref="StartClimbing"/> and faces right again; nothing when not climbing.</summary>
    public override void EndClimbing(BattleFieldSceneWall? wall)
    {
        if (!GetState(UnitMovementStatesType.IsClimbing))
            return;
        if (OwnerUnit?.Rigidbody is { } body)
            body.UseGravity = true;
        SetState(UnitMovementStatesType.IsClimbing, false);
        Owner?.EnableCollider();
        Rotate(new Vector3(0f, 90f, 0f), false);
    }

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        _moduleInteraction = Owner?.GetModule<BattleSceneUnitModuleInteraction>(false, true);
    }

    protected override void Subscribe()
    {
        if (_moduleInteraction is null)
            return;
        _onEnter ??= OnEnterStair;
        _onExit ??= OnExitStair;
        _moduleInteraction.OnEnterInteraction += _onEnter;
        _hooks.Add(_moduleInteraction, this, static (i, m) => i.OnEnterInteraction -= m._onEnter);
        _moduleInteraction.OnExitInteraction += _onExit;
        _hooks.Add(_moduleInteraction, this, static (i, m) => i.OnExitInteraction -= m._onExit);
    }

    protected override void UnSubscribe() => _hooks.Clear();

    private void OnEnterStair(BattleFieldSceneWallStair stair) => InteractionObject = stair;

    private void OnExitStair(BattleFieldSceneWallStair stair)
    {
        if (GetState(UnitMovementStatesType.IsClimbing))
            EndClimbing(stair);
        InteractionObject = null;
    }
}
