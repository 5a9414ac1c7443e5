namespace Duskwater.Ironvale;

/// <summary>
/// What the hornet and the static plant share: a boss held in the air by no gravity, shooting through
/// walls, that every 0.1 s while it stands uses each ready ability and shoots at its target.
/// </summary>
public abstract class AiStateBossShooting : AiState
{
#pragma warning disable IDE1006 // the states share these by the names their authors gave them
    protected readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    protected readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    protected readonly BattleSceneUnitModuleAttackAi? _moduleAttack;
    protected readonly BattleSceneUnitModuleAbility? _moduleAbility;
    protected readonly BattleSceneUnitModuleAction? _moduleAction;
#pragma warning restore IDE1006

    protected AiStateBossShooting(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttackAi>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        if (unit.Rigidbody is { } body)
            body.UseGravity = false;
        // Its shots fly through walls, so it may shoot at what it cannot see.
        _moduleAttack?.SetWalls(false);
        _moduleMovement?.Stop();
        _moduleMovement?.SetPathfinderSettings(new PathFinder.Settings((PathFinder.MoveType)(unit.Data?.MoveType ?? UnitMoveType.Free), 0f, true, 0, true));
    }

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

    /// <summary>Offers every ability not cooling down, in list order; only OnUse ones accept.</summary>
    public virtual void UseAbility()
    {
        if (_moduleAbility is not { } abilities)
            return;
        var here = _owner.Position;
        var list = abilities.Abilities;
        for (var i = 0; i < list.Count; i++)
        {
            var ability = list[i];
            if (!ability.IsCooldown && ability.Use(_moduleTarget?.Targets, here, here))
                OnAbilityUsed(ability);
        }
    }

    public bool AttackTarget()
    {
        if (_moduleAttack is not { } attack || !attack.IsCanAttack())
            return false;
        return attack.Attack();
    }

    /// <summary>An ability accepted the offer.</summary>
    protected virtual void OnAbilityUsed(BattleSceneAbility ability)
    {
    }
}
