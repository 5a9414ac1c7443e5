/*
 * Each PostUpdate tries an ability, then the weapon, then a creep, and stops at the first that
 * takes hold. MoveTarget picks a direction, cuts a run of cells and gives it to the mover;
 * OnGetPath starts the walk or, if there are no cells, sets a timer that calls MoveTarget again.
 * The timer is held in _delayCoroutine, so OnClear can cancel it before the state goes.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A creeping plant (Plant2): abilities first, then its weapon, and between attacks it creeps up or down
/// the vertical run it grows on, stopping two cells short of the run's end.
/// </summary>
public class AiStatePlant2 : AiState
{
    /// <summary>
    /// The wait after an empty path before MoveTarget is tried again.
    /// </summary>
    public const float RetrySeconds = 2f;

    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAction? _moduleAction;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly BattleSceneUnitModuleAttack? _moduleAttack;
    private readonly PathFinder.Settings _settings;
    private Routine? _delayCoroutine;
    private int _moveY;
    private bool _saidNotVertical;
    private readonly List<BattleSceneAbility> _useAbility;

    public AiStatePlant2(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.Plant2;
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _moduleAttack = Module<BattleSceneUnitModuleAttack>();
        if (unit.Rigidbody is { } body)
            body.UseGravity = false;
        // The cast keeps the number, so the two enums have to agree in their values; missing data
        // falls back to Free.
        _settings = new PathFinder.Settings((PathFinder.MoveType)(unit.Data?.MoveType ?? UnitMoveType.Free), 0f, true, 0, true);
        _moduleMovement?.SetPathfinderSettings(_settings);
        unit.Weapon?.SetCooldown();
        _useAbility = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
        // Every OnUse ability starts on cooldown along with the weapon, so the plant does not
        // strike the moment it appears.
        foreach (var ability in _useAbility)
            ability.ForceSetCoolDown();
    }

    public int MoveY => _moveY;

    protected override void OnEnter()
    {
        _saidNotVertical = false;
        if (_moduleMovement is not null)
        {
            _moduleMovement.OnGetPathEvent += OnGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state.OnGetPath);
        }
    }

    /// <summary>
    /// Halts the creep only; the path hook and the retry timer are dropped in OnClear.
    /// </summary>
    protected override void OnExit() => _moduleMovement?.Stop();

    protected override void OnClear()
    {
        // Cancelled first, so no late retry can send a cleared state creeping again.
        StateMachine.StopDelayAction(_delayCoroutine);
        _delayCoroutine = null;
        if (_moduleMovement is null)
            return;
        ClearHooks();
        _moduleMovement.Stop();
    }

    public override void PostUpdate()
    {
        if (_moduleMovement is { IsBusy: true } || _moduleAction is { IsBusy: true })
            return;
        // Only a successful use ends the pass. A drawn ability that is refused, for example, leads
        // on to the weapon, and no second one is drawn.
        if (_useAbility.Count > 0 && _moduleAbility is { } abilities && abilities.Use(_useAbility.RandomElement(Random).StaticAbility.Id))
            return;
        // While the weapon is in use the plant neither attacks again nor creeps.
        if (_owner.Weapon is { IsUse: true })
            return;
        // The player is looked up only when no target is held, so a target already found is kept.
        if (_moduleTarget is { TargetUnit: null } target)
            target.GetPlayerPosition();
        // Attack has to return true as well; if it fails, the plant creeps on this pass.
        if (_moduleAttack is { } attack && attack.IsCanAttack() && attack.Attack())
        {
            _moduleMovement?.Stop();
            return;
        }
        MoveTarget();
    }

    public void MoveTarget()
    {
        // Repeats the checks of PostUpdate because the retry timer calls this method directly,
        // when a walk or action may already be running.
        if (_moduleMovement is not { } move || move.IsActive || _moduleAction is { IsBusy: true })
            return;
        // Drawn afresh for every creep: 0 means up, anything else down. MoveY therefore changes
        // even when no walk follows.
        _moveY = Random.Range(0, 2) == 0 ? 1 : -1;
        if (_owner.CurrentGraph is not { IsVertical: true } current)
        {
            // Said once a state: a plant on a floor cell is asked again at every pass.
            if (!_saidNotVertical)
                Log.Info("cant move on not vertical");
            _saidNotVertical = true;
            return;
        }
        if (_owner.Grid?.GraphsOriginal is not { } grid)
            return;
        // The line has no X step, so it follows the vertical run from the current cell. A run of
        // five cells is cut to three; one of two or fewer ends up empty and the plant stays where
        // it is.
        var run = PathFinder.GetLinePath(grid, current, 0, _moveY, true);
        // Two cells short of the end, so the plant never reaches the run's tip.
        for (var i = 0; i < 2 && run.Count > 0; i++)
            run.RemoveAt(run.Count - 1);
        if (run.Count == 0)
            return;
        // Only hands the cells over; the walk itself is started by OnGetPath.
        move.SetPath(run);
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        // The cell count alone decides here; isError is not looked at.
        if (path is { Count: > 0 })
        {
            _moduleMovement?.StartMove();
            return;
        }
        Log.Error("No path found");
        // The earlier timer is stopped before a new one is stored, so repeated failures do not
        // pile up retries.
        StateMachine.StopDelayAction(_delayCoroutine);
        _delayCoroutine = StateMachine.DelayAction(MoveTarget, RetrySeconds);
    }
}
