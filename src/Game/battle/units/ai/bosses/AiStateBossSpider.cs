/*
 * Drives a unit through repeated straight diagonal runs and picks one thing to do per tick. Update
 * counts down a start delay; once it has run out and the movement module is not busy, PostUpdate
 * tries an ability, then an attack, and only then MoveTarget. MoveTarget hands a line of cells to
 * the movement module, and OnGetPath starts the walk when a non-empty path is reported. The signs
 * in _moveX and _moveY carry the heading from one run to the next, and both retry places share one
 * delay routine.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The spider (BossSpider): runs along a diagonal of the grid almost to its edge, then back along the
/// mirrored one, flipping left and right each run; between runs it uses its abilities and attacks.
/// </summary>
public class AiStateBossSpider : AiState
{
    public const float StartCoolDownTime = 0.5f;
    public const float RetrySeconds = 2f;

    /// <summary>
    /// Walked in rotation from a random start, so the fallback in MoveTarget tests each heading
    /// once.
    /// </summary>
    private static readonly (int X, int Y)[] _diagonals = [(1, 1), (-1, 1), (1, -1), (-1, -1)];

    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAction? _moduleAction;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly BattleSceneUnitModuleAttack? _moduleAttack;
    private Routine? _delayCoroutine;
    /// <summary>
    /// Sign of the column step of the last heading: 0 until the first MoveTarget, then 1 or -1.
    /// </summary>
    private int _moveX;
    private int _moveY;
    private float _startCoolDownTimer;
    private readonly List<BattleSceneAbility> _useAbility;
    /// <summary>
    /// One delegate instance serves both the subscription and its removal.
    /// </summary>
    private readonly Action<List<Graph>, bool> _onGetPath;

    public AiStateBossSpider(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.BossSpider;
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        _moduleAttack = Module<BattleSceneUnitModuleAttack>();
        if (unit.Rigidbody is { } body)
            body.UseGravity = false;
        _moduleMovement?.SetPathfinderSettings(new PathFinder.Settings((PathFinder.MoveType)(unit.Data?.MoveType ?? UnitMoveType.Free), 0f, true, 0, true));
        // Set on construction and not in OnEnter, so entering the same instance again does not
        // restart the wait.
        _startCoolDownTimer = StartCoolDownTime;
        _useAbility = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
        _onGetPath = OnGetPath;
    }

    public int MoveX => _moveX;

    public int MoveY => _moveY;

    protected override void OnEnter()
    {
        if (_moduleMovement is not null)
        {
            _moduleMovement.OnGetPathEvent += _onGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
        }
    }

    protected override void OnExit() => _moduleMovement?.Stop();

    protected override void OnClear()
    {
        // MoveTarget does not check IsCurrent, so a retry left pending could still send the unit
        // off after the state is cleared.
        StateMachine.StopDelayAction(_delayCoroutine);
        _delayCoroutine = null;
        if (_moduleMovement is not { } move)
            return;
        ClearHooks();
        move.Stop();
    }

    public override void Update() => _startCoolDownTimer -= _owner.Runtime.Clock.DeltaTime;

    public override void PostUpdate()
    {
        // The timer runs on below zero; here it matters only whether it is still above it.
        if (_moduleMovement is { IsBusy: true } || _startCoolDownTimer > 0f)
            return;
        // One ability is drawn per tick; if it is refused, the tick goes on to the attack instead
        // of drawing again.
        if (_useAbility.Count > 0 && _moduleAbility is { } abilities && abilities.Use(_useAbility.RandomElement(Random).StaticAbility.Id))
            return;
        if (_moduleTarget is { TargetUnit: null } target)
            target.GetPlayerPosition();
        if (_moduleAttack is { } attack && attack.IsCanAttack() && attack.Attack())
        {
            // Turns towards the target's cell after a successful attack; the return below keeps a
            // new run from starting in the same tick.
            if (_moduleTarget?.TargetUnit?.CurrentGraph is { } cell)
                _moduleMovement?.Rotate(cell);
            _moduleMovement?.Stop();
            return;
        }
        MoveTarget();
    }

    /// <summary>The mirrored run: left and right swapped, up or down kept; a random diagonal when the line comes out empty.</summary>
    public void MoveTarget()
    {
        // These checks also cover the delayed retry, which calls in without going through
        // PostUpdate.
        if (_moduleMovement is not { } move || move.IsActive || _moduleAction is { IsBusy: true })
            return;
        if (_owner.CurrentGraph is not { } current || _owner.Grid?.GraphsOriginal is not { } grid)
            return;
        // The first call draws both signs at random. From (1, 1) the next headings are (-1, 1) and
        // then (1, 1) again, as only the column sign is flipped.
        if (_moveX == 0)
            _moveX = Random.Range(0, 2) == 0 ? 1 : -1;
        if (_moveY == 0)
            _moveY = Random.Range(0, 2) == 0 ? 1 : -1;
        _moveX = -_moveX;
        var line = Line(grid, current, _moveX, _moveY);
        // Each of the four diagonals once; when none holds a run, wait and try again.
        if (line.Count == 0)
        {
            // Wraps round from a random index: with first = 3 the order is 3, 0, 1, 2.
            var first = Random.Range(0, _diagonals.Length);
            for (var i = 0; i < _diagonals.Length; i++)
            {
                var (x, y) = _diagonals[(first + i) % _diagonals.Length];
                line = Line(grid, current, x, y);
                // The stored heading takes new signs only together with a line that can be run.
                if (line.Count == 0)
                    continue;
                (_moveX, _moveY) = (x, y);
                break;
            }
        }
        if (line.Count == 0)
        {
            // Drops an earlier pending retry, so that two do not wait side by side.
            StateMachine.StopDelayAction(_delayCoroutine);
            _delayCoroutine = StateMachine.DelayAction(MoveTarget, RetrySeconds);
            return;
        }
        move.SetPath(line);
    }

    /// <summary>The diagonal to the grid's edge, walls included, short of its last two cells.</summary>
    public static List<Graph> Line(Graph[,] grid, Graph from, int x, int y)
    {
        var line = PathFinder.GetLinePath(grid, from, x, y, false);
        // A line of 7 cells keeps 5; one of 1 or 2 cells comes back empty, which MoveTarget reads
        // as no run that way.
        for (var i = 0; i < 2 && line.Count > 0; i++)
            line.RemoveAt(line.Count - 1);
        return line;
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        // An answer that arrives after the state has been left must not start a walk.
        if (!IsCurrent)
            return;
        if (path is { Count: > 0 })
        {
            _moduleMovement?.StartMove();
            return;
        }
        // A null or empty path counts as the failure here, whatever isError says, and leads to
        // another MoveTarget after 2 s.
        Log.Error("No path found");
        StateMachine.StopDelayAction(_delayCoroutine);
        _delayCoroutine = StateMachine.DelayAction(MoveTarget, RetrySeconds);
    }
}
