/*
 * Runs the hornet boss as a loop of flight and rest driven by callbacks. Entering picks a far open
 * cell and hands it to the movement module; the path event starts the flight, and the path's end
 * schedules the next pick after the rest. With no target, or with an empty path, the pick is tried
 * again after a delay. Alongside the loop, a minion count rises as spawn abilities are used, falls
 * on death events and gates ability use.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The hornet (BossHornet): flies to a random open place more than 6 units away, rests there 4 s using
/// every ready ability and shooting through walls, and stops using abilities while 3 of its minions live.
/// </summary>
public class AiStateBossHornet : AiStateBossShooting
{
    public const int MinionsMaxCount = 3;
    public const float NoTargetRetrySeconds = 2f;
    public const float NoPathRetrySeconds = 2f;
    public const float RestSeconds = 4f;
    public const float MinimumFlight = 6f;
    public const float MinimumRoom = 3f;
    public const int PickAttempts = 100;
    public const string SpawnMark = "spawn";

    private Graph? _movePlace;
    private Routine? _delayCoroutine;
    private Routine? _delayReplaceCoroutine;
    private int _minionsCount;
    /// <summary>
    /// One delegate serves both adding and removing a handler; the static release lambdas read it
    /// from the state, so they capture nothing.
    /// </summary>
    private readonly Action<List<Graph>, bool> _onGetPath;
    private readonly Action _onPathEnd;
    private readonly Action<BattleSceneUnitDeathEvent> _onUnitDead;
    private EventSubscription? _deathListen;
    private bool _cleared;

    public AiStateBossHornet(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.BossHornet;
        _onGetPath = OnGetPath;
        _onPathEnd = OnPathEnd;
        _onUnitDead = OnUnitDead;
    }

    public int MinionsCount { get => _minionsCount; set => _minionsCount = value; }

    public Graph? MovePlace => _movePlace;

    protected override void OnEnter()
    {
        // Enter runs OnClear first, which sets this flag, so it must be lowered here before deaths
        // are counted.
        _cleared = false;
        if (_moduleMovement is { } move)
        {
            move.OnGetPathEvent += _onGetPath;
            Hooks.Add(move, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
            move.OnPathEndEvent += _onPathEnd;
            Hooks.Add(move, this, static (source, state) => source.OnPathEndEvent -= state._onPathEnd);
        }
        _deathListen = EventManager.Instance?.Subscribe(_onUnitDead);
        MoveTarget();
    }

    protected override void OnClear()
    {
        _cleared = true;
        StateMachine.StopDelayAction(_delayCoroutine);
        StateMachine.StopDelayAction(_delayReplaceCoroutine);
        _delayCoroutine = null;
        _delayReplaceCoroutine = null;
        if (_moduleMovement is { } move)
        {
            // Handlers go before the Stop call: a path end raised by it would otherwise reach
            // OnPathEnd, as the state is still current during its exit, and schedule a new flight.
            ClearHooks();
            move.Stop();
        }
        _deathListen?.Dispose();
        _deathListen = null;
    }

    public void MoveTarget()
    {
        // A retry that outlives its state or its unit does nothing.
        if (!IsCurrent || _owner.GetState(UnitStateType.IsDead))
            return;
        if (_moduleTarget?.Target is null)
        {
            StateMachine.DelayAction(MoveTarget, NoTargetRetrySeconds);
            return;
        }
        _movePlace = null;
        var grid = _owner.Grid?.GraphsOriginalList;
        var from = _owner.Position;
        for (var attempt = 0; attempt < PickAttempts && _movePlace is null && grid is not null; attempt++)
        {
            // A cell exactly 6 units away is refused, while a NormalizeMin of exactly 3 is
            // accepted.
            var candidates = grid.Where(c => c.IsFree && c.NormalizeMin >= MinimumRoom && Vector3.Distance(c.Position, from) > MinimumFlight).ToList();
            if (candidates.Count == 0)
                break;
            _movePlace = candidates.RandomElement(Random);
        }
        if (_movePlace is not null)
            _moduleMovement?.SetDestination(_movePlace);
    }

    /// <summary>Every ready ability, in list order; a used "spawn" ability counts a minion before it exists.</summary>
    public override void UseAbility()
    {
        // The limit holds back all abilities, not just spawning ones: at 2 minions the pass runs,
        // at 3 nothing is used until a death lowers the count.
        if (_minionsCount < MinionsMaxCount)
            base.UseAbility();
    }

    protected override void OnAbilityUsed(BattleSceneAbility ability)
    {
        if (ability.StaticAbility.Id.Contains(SpawnMark, StringComparison.Ordinal))
            _minionsCount++;
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        if (!IsCurrent)
            return;
        // The path alone decides; isError is not read, and a null path counts as empty.
        if (path is { Count: > 0 })
        {
            _moduleMovement?.StartMove();
            return;
        }
        Log.Error("No path found");
        StateMachine.StopDelayAction(_delayCoroutine);
        _delayCoroutine = StateMachine.DelayAction(MoveTarget, NoPathRetrySeconds);
    }

    public void OnPathEnd()
    {
        if (!IsCurrent)
            return;
        // Replaces a pending rest, so repeated path ends leave one scheduled flight.
        StateMachine.StopDelayAction(_delayReplaceCoroutine);
        _delayReplaceCoroutine = StateMachine.DelayAction(MoveTarget, RestSeconds);
    }

    public void OnUnitDead(BattleSceneUnitDeathEvent e)
    {
        // Only units whose Owner is this boss count, so a death takes 3 to 2 and abilities resume.
        if (!_cleared && e.Unit is { } unit && ReferenceEquals(unit.Owner, _owner))
            _minionsCount--;
    }
}
