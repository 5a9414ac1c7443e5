/*
 * Sets everything up in the constructor and then, on each PostUpdate, tries one random OnUse
 * ability through the ability module. It subscribes to no events and fetches no mover, so there is
 * nothing to clean up here.
 */
namespace Duskwater.Ironvale;

/// <summary>A rooted plant (Plant1): stays put and only uses its OnUse abilities, which start cooling down.</summary>
public class AiStatePlant1 : AiState
{
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAction? _moduleAction;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly BattleSceneUnitModuleAttack? _moduleAttack;
    private readonly PathFinder.Settings _settings;
    private readonly List<BattleSceneAbility> _useAbility;

    public AiStatePlant1(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.Plant1;
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _moduleAttack = Module<BattleSceneUnitModuleAttack>();
        // Without gravity the plant does not fall from a wall or ceiling cell.
        if (unit.Rigidbody is { } body)
            body.UseGravity = false;
        // The cast goes by number, so both enums must keep matching values; missing data counts as
        // Free.
        _settings = new PathFinder.Settings((PathFinder.MoveType)(unit.Data?.MoveType ?? UnitMoveType.Free), 0f, true, 0, true);
        // The weapon starts on cooldown, so it is not ready at once.
        unit.Weapon?.SetCooldown();
        _useAbility = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
    }

    public PathFinder.Settings Settings => _settings;

    public BattleSceneUnitModuleTargetAi? ModuleTarget => _moduleTarget;

    public BattleSceneUnitModuleAttack? ModuleAttack => _moduleAttack;

    public override void PostUpdate()
    {
        // The count is checked before the random draw, which needs at least one element.
        if (_moduleAction is { IsBusy: true } || _useAbility.Count == 0 || _moduleAbility is null)
            return;
        // The result is ignored: a refused ability costs nothing, and the next pass draws again.
        _moduleAbility.Use(_useAbility.RandomElement(Random).StaticAbility.Id);
    }
}
