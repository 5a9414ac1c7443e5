/*
 * Keeps a boss crawling by chaining moves: when a path ends, OnPathEnd calls MoveTarget for the
 * next one. MoveTarget sets either a destination at the player or a path of a single cell, and
 * OnGetPath starts the walk or schedules a retry. OnEnter subscribes to the events before its
 * first MoveTarget, since the chain depends on their answers. Alongside this, Update advances the
 * timer that makes the next pursuit due and tries abilities.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The worm (BossWorm): one orthogonal step at a time to a random free neighbour, and at most every
/// 4 s a path to the player's ground cell; tries one random OnUse ability each frame once entered.
/// </summary>
public class AiStateBossWorm : AiState
{
    public const float FallowPlayerTime = 4f;
    public const float RetrySeconds = 0.1f;
    public const string CantMoveLog = "cant move";

    private Graph? _movePlace;
    /// <summary>
    /// Cell the last random step set out from; it is left out of the next pick so that the worm
    /// does not turn straight back.
    /// </summary>
    private Graph? _prevPosition;
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly PathFinder.Settings _settings;
    private Routine? _delayCoroutine;
    private Routine? _delayReplaceCoroutine;
#pragma warning disable IDE1006 // the worm's timer keeps its authors' name
    /// <summary>
    /// Seconds counted since the last path towards the player. It starts at 0, so unless forced the
    /// first pursuit comes after about 4 s of random steps.
    /// </summary>
    public float fallowPlayerTimer;
#pragma warning restore IDE1006
    private readonly List<BattleSceneAbility> _useAbilities;
    private readonly Action<List<Graph>, bool> _onGetPath;
    private readonly Action _onPathEnd;

    public AiStateBossWorm(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.BossWorm;
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _settings = new PathFinder.Settings((PathFinder.MoveType)(unit.Data?.MoveType ?? UnitMoveType.Free), 0f, true, 0, true);
        _moduleMovement?.Stop();
        _moduleMovement?.SetPathfinderSettings(_settings);
        _useAbilities = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
        _onGetPath = OnGetPath;
        _onPathEnd = OnPathEnd;
    }

    /// <summary>
    /// Set at the end of OnEnter; until then Update tries no abilities.
    /// </summary>
    public bool Entered { get; set; }

    public Graph? MovePlace => _movePlace;

    protected override void OnEnter()
    {
        if (_owner.Rigidbody is { } body)
            body.UseGravity = false;
        if (_moduleMovement is { } move)
        {
            move.OnGetPathEvent += _onGetPath;
            Hooks.Add(move, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
            move.OnPathEndEvent += _onPathEnd;
            Hooks.Add(move, this, static (source, state) => source.OnPathEndEvent -= state._onPathEnd);
            // Comes before MoveTarget, which picks its step from the owner's current cell.
            move.RefreshPosition();
        }
        MoveTarget(false);
        Entered = true;
    }

    protected override void OnClear()
    {
        // MoveTarget has no IsCurrent check, so a retry left pending could still move the worm
        // after the state is cleared.
        StateMachine.StopDelayAction(_delayCoroutine);
        StateMachine.StopDelayAction(_delayReplaceCoroutine);
        _delayCoroutine = null;
        _delayReplaceCoroutine = null;
        if (_moduleMovement is not { } move)
            return;
        ClearHooks();
        move.Stop();
    }

    public override void Update()
    {
        // Counting stops once the pursuit is due, and it stays due until a destination is set.
        if (fallowPlayerTimer < FallowPlayerTime)
            fallowPlayerTimer += _owner.Runtime.Clock.DeltaTime;
        if (Entered)
            UseAbility();
        if (_moduleTarget is { Target: null } target)
            target.GetPlayerPosition();
    }

    public bool UseAbility()
    {
        if (_useAbilities.Count == 0 || _moduleAbility is not { } abilities)
            return false;
        // Tried every frame: a pick still cooling down is refused here, before the lookup by id.
        var pick = _useAbilities.RandomElement(Random);
        return !pick.IsCooldown && abilities.Use(pick.StaticAbility.Id);
    }

    /// <summary>A path to the player's ground cell when due (or forced), else one random orthogonal step.</summary>
    public void MoveTarget(bool force)
    {
        if (_moduleMovement is not { } move)
            return;
        var tracker = BattleSceneUnitPlayerTarget.For(_owner);
        // When the pursuit is due but no ground cell is found, this falls through to a random
        // step. The timer stays full, so the next call tries the player again.
        if (fallowPlayerTimer >= FallowPlayerTime || force)
        {
            if (tracker?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.ClosedLinkedGround) is { } ground)
            {
                _movePlace = ground;
                move.SetDestination(ground);
                fallowPlayerTimer = 0f;
                return;
            }
        }
        _movePlace = null;
        var current = _owner.CurrentGraph;
        // An isolated neighbour counts only if it is linked. Without a current cell the list is
        // empty.
        var candidates = current is null ? [] : current.Neighborhood.Where(c => c.IsFree && c != _prevPosition && c != current
            && (!c.IsIsolate || c.IsLinked) && PathFinder.CheckDiagonal(current, c)).ToList();
        // A dead end whose one free neighbour is the cell just left gives no candidates, and so
        // counts as boxed in.
        if (candidates.Count > 0)
        {
            _movePlace = candidates.RandomElement(Random);
            // After a step from A to B, A is barred for the pick made at B; after going on to C, B
            // is barred and A is open again.
            _prevPosition = current;
        }
        else if (tracker?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.ClosedLinkedGround) is not null
            && _moduleTarget?.TargetUnit?.CurrentGraph is { } targetCell)
        {
            // Boxed in: head for the target's unit instead, when there is one to head for.
            _movePlace = targetCell;
            move.SetDestination(targetCell);
            // Counts as a pursuit too, so the next one is again 4 s away.
            fallowPlayerTimer = 0f;
            return;
        }
        if (_movePlace is null)
        {
            Log.Info(CantMoveLog);
            return;
        }
        // A path of one cell ends after that step, and OnPathEnd then chooses the next, so the
        // heading is decided anew at each cell.
        move.SetPath([_movePlace]);
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        // A late answer must not start a walk or a retry for a state that is no longer current.
        if (!IsCurrent)
            return;
        if (path is { Count: > 0 })
        {
            _moduleMovement?.StartMove();
            return;
        }
        Log.Error("No path found");
        StateMachine.StopDelayAction(_delayCoroutine);
        // The retry is not forced. If the failed path led to the player, its timer is already back
        // at 0, so the retry 0.1 s later takes a random step instead of asking for the same path.
        _delayCoroutine = StateMachine.DelayAction(() => MoveTarget(false), RetrySeconds);
    }

    public void OnPathEnd()
    {
        // The chain of steps ends here once another state has taken over.
        if (IsCurrent)
            MoveTarget(false);
    }
}
