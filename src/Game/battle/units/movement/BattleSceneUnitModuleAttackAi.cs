namespace Duskwater.Ironvale;

/// <summary>The attack of enemies and pets, called by their AI states; a started attack turns the unit to its target.</summary>
public class BattleSceneUnitModuleAttackAi : BattleSceneUnitModuleAttack
{
    private BattleSceneUnitModuleMovement? _moduleMove;

    public override bool Attack()
    {
        if (!base.Attack())
            return false;
        if (_moduleMove is not null && ModuleTarget?.TargetUnit is { } unit)
            _moduleMove.RotateToTarget(unit.Position, false);
        return true;
    }

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        _moduleMove = Owner?.GetModule<BattleSceneUnitModuleMovement>(false, false);
    }
}
