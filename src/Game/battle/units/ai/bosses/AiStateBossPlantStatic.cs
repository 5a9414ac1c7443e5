namespace Duskwater.Ironvale;

/// <summary>
/// A boss that never moves (BossPlantStatic): every 0.1 s it uses each ready ability and shoots at its
/// target, also through walls. No unit record selects it; the state machine refuses the type.
/// </summary>
public class AiStateBossPlantStatic : AiState
{
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAttackAi? _moduleAttack;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly BattleSceneUnitModuleAction? _moduleAction;

    public AiStateBossPlantStatic(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.BossPlantStatic;
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttackAi>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        if (unit.Rigidbody is { } body)
            body.UseGravity = false;
        _moduleAttack?.SetWalls(false);
        _moduleMovement?.Stop();
        _moduleMovement?.SetPathfinderSettings(new PathFinder.Settings((PathFinder.MoveType)(unit.Data?.MoveType ?? UnitMoveType.Free), 0f, true, 0, true));
    }

    protected override void OnClear() => _moduleMovement?.Stop();

    public override void PostUpdate()
    {
        if (_moduleMovement is { } move && (move.IsBusy || move.IsActive))
            return;
        if (_moduleAction is { IsBusy: true })
            return;
        if (_moduleTarget is { Target: null } target)
            target.GetPlayerPosition();
        UseAbility();
        AttackTarget();
    }

    /// <summary>Offers every ability not cooling down in list order; only OnUse ones accept.</summary>
    public void UseAbility()
    {
        if (_moduleAbility is not { } abilities)
            return;
        var here = _owner.Position;
        foreach (var ability in abilities.Abilities)
            if (!ability.IsCooldown)
                ability.Use(_moduleTarget?.Targets, here, here);
    }

    public bool AttackTarget()
    {
        if (_moduleAttack is not { } attack || !attack.IsCanAttack())
            return false;
        return attack.Attack();
    }
}
