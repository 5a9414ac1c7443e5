using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// How enemies, pets and bosses get around: a path to a cell is searched on a background worker (one
/// request per 0.5 s, a 1 s real-time limit, answered on the main thread), then walked cell by cell,
/// each step easing the unit onto the next cell's ground point. Steps may become jumps or climbs; the
/// walk reports every step and its end. The AI decides where to go; this module only goes there.
/// </summary>
/// <remarks>
/// Every request takes its start cell on the main thread and gets its own number and result slot: a
/// search that was cancelled, superseded or ran late never delivers into a later request. Main thread
/// only, except the search itself, which writes only its request and this unit's worth array.
/// </remarks>
public partial class BattleSceneUnitModuleMovementGraph : BattleSceneUnitModuleMovement
{
    /// <summary>Raised when the walk runs out of cells.</summary>
    public Action? OnPathEndEvent;

    /// <summary>Raised as each step starts, with the target cell's column and row.</summary>
    public Action<int, int>? OnStepEvent;

    /// <summary>Raised with every answer to a path request; the path is <see cref="Path"/> by then.</summary>
    public Action<List<Graph>, bool>? OnGetPathEvent;

    private BattleSceneUnitModuleAction? _moduleAction;
    private PathFinder.Settings? _settings;
    private Graph? _target;
    private List<Graph> _path = [];
    private readonly PathStepTween _moveTween = new();
    private Tween? _pushTween;
    private Routine? _pushReused;
    private PushBody? _pushBody;
    private Tweener<Vector3>? _slide;
    private Action? _onPushed;
    private GraphWorth[,]? _worthGraph;
    private BattleSceneGraphBuilder? _graphBuilder;
    private Action<List<Graph>>? _onUpdateGraphs;
    private Action<Vector3>? _onGetPush;
    private Action<StatType, float>? _onChangeStat;
    private Action<UnitStateType, bool>? _onStateChange;
    private Action<UnitModuleAction>? _onActionStart;
    private readonly SubscriptionScope _hooks = new();

    // The grid outlives a life: its hook goes only when the unit does or moves to another grid.
    private readonly SubscriptionScope _gridHook = new();

    /// <summary>The running push-back, or null.</summary>
    public Routine? PushCoroutine;

    /// <summary>Easing of every step (template data).</summary>
    public Ease MoveType = Ease.Linear;

    private float _pathFinderCooldownTime2 = 0.5f;
    private float _pathFinderCooldownTimer;

    public BattleSceneUnitModuleMovementGraph()
    {
        _moveTween.OnStart = OnStepTweenStart;
        _moveTween.OnComplete = OnStepTweenComplete;
    }

    /// <summary>The walk's position in <see cref="Path"/>: the cell being walked to; −1 before the first step.</summary>
    public int Index { get; set; } = -1;

    public Graph? Target => _target;

    public List<Graph> Path => _path;

    public PathFinder.Settings? Settings => _settings;

    public float PathFinderCooldownTime { get => _pathFinderCooldownTime2; set => _pathFinderCooldownTime2 = value; }

    /// <summary>Seconds until the next path request is accepted.</summary>
    public float PathFinderCooldownTimer => _pathFinderCooldownTimer;

    /// <summary>The step's time scale: the unit's MoveSpeed over MoveSpeedMax since the last change.</summary>
    public float StepTimeScale => _moveTween.TimeScale;

    /// <summary>A search is running or the request cooldown is on, or the unit is being pushed back.</summary>
    public bool IsBusy =>
        (_work is not null && IsAlive(_work) && !_work.IsDestroyed && _work.IsWork)
        || _pathFinderCooldownTimer > 0f
        || PushCoroutine is { IsDone: false, IsStopped: false };

    public virtual bool IsActive => _moveTween.IsActive || IsJumping;

    public virtual bool IsMoving => _moveTween.IsPlaying || IsJumping;

    /// <summary>The unit's own A* bookkeeping, handed to each of its searches; null until initialised.</summary>
    protected GraphWorth[,]? WorthGraph { get => _worthGraph; set => _worthGraph = value; }

    protected BattleSceneUnitModuleAction? ModuleAction => _moduleAction;

    internal PathStepTween MoveTween => _moveTween;

    /// <summary>Sets the cell the walk is stepping to, for movers that carry out steps their own way.</summary>
    protected void SetStepTarget(Graph cell) => _target = cell;

    /// <summary>Counts the request cooldown down, for movers with a per-frame step of their own.</summary>
    protected void TickCooldown(float seconds) => _pathFinderCooldownTimer -= seconds;

    public void SetPathfinderSettings(PathFinder.Settings settings) => _settings = settings;

    /// <summary>The path mover's probe: ground under the feet while hardly moving vertically.</summary>
    public override bool IsGrounded
    {
        get
        {
            if (Owner is null)
                return false;
            var from = Owner.PositionStay;
            var vy = RoundTenth(OwnerUnit?.Velocity.Y ?? 0f);
            var grounded = UnitHelper.CheckSigh(from, from - new Vector3(0f, GroundProbeLength, 0f), LayerMask.Ground) && MathF.Abs(vy) <= 0.5f;
            OwnerUnit?.PlayAnimationBool("IsGround", grounded);
            SetState(UnitMovementStatesType.IsGrounded, grounded);
            return grounded;
        }
    }

    /// <summary>Hands a ready path in: a non-empty one is answered as found, an empty one as an error.</summary>
    public virtual void SetPath(List<Graph> path)
    {
        if (path is { Count: > 0 })
            OnReceivePath(path, false);
        else
            OnReceivePath(NoPath(), true);
    }

    /// <summary>Kills the running step and walks <see cref="Path"/> from its start.</summary>
    public virtual void Play()
    {
        _moveTween.Kill();
        StartMove();
    }

    public virtual void StartMove()
    {
        if (Owner is null || Owner.GetState(UnitStateType.IsDead))
            return;
        if (IsMoving)
            Stop();
        if (OwnerUnit?.Rigidbody is { } body)
            body.IsKinematic = true;
        RefreshPosition();
        Index = -1;
        NextStep(true);
    }

    /// <summary>Starts the step to the next cell, or ends the walk when there is none.</summary>
    public virtual void NextStep(bool firstStep)
    {
        _ = firstStep;
        if (Owner is not null && _path.Count > 0 && Index + 1 < _path.Count)
        {
            Index++;
            _target = _path[Index];
            var duration = GetPathSpeed(_target);
            _moveTween.Kill();
            var ground = _target.PositionGround;
            _moveTween.Restart(Owner.Transform, new Vector3(ground.X, ground.Y, 0f), duration, MoveType);
            return;
        }
        Stop();
        OnPathEndEvent?.Invoke();
    }

    /// <summary>Seconds for the step onto the cell: its distance (at least 0.01) over MoveSpeed.</summary>
    public virtual float GetPathSpeed(Graph graph)
    {
        if (Owner is null)
            return 0f;
        var d = Vector3.Distance(Owner.Transform.Position, graph.PositionGround);
        if (d == 0f)
            d = 0.01f;
        return d / Owner.GetStat(StatType.MoveSpeed);
    }

    /// <summary>Run as each step starts: a jump, a climb, or a plain walk with a turn toward the cell.</summary>
    protected virtual void OnStep(Graph graph)
    {
        if (Owner is null)
            return;
        if (_settings is { Type: PathFinder.MoveType.Walk } settings)
        {
            var current = Owner.CurrentGraph;
            if (settings.JumpDistance > 0f && current is not null
                && (Contains(current.Warps, graph) || (graph.Y != current.Y && !graph.IsLinked)))
            {
                _moveTween.Pause();
                StopJump();
                Jump(graph, 1f, OnStepJumpEnd);
                return;
            }
            if (current is not null && (current.IsLinked || graph.IsLinked))
            {
                if (graph.Y > current.Y)
                {
                    Climb("climb_up");
                    return;
                }
                if (graph.Y < current.Y)
                {
                    Climb("climb_down");
                    return;
                }
                if (graph == current && !graph.IsHorizontal)
                {
                    Rotate(Vector3.Zero, false);
                    if (!(OwnerUnit?.GetCurrentAnimClip("climb_down", 0) ?? false) && !(OwnerUnit?.GetCurrentAnimClip("climb_up", 0) ?? false))
                        OwnerUnit?.PlayAnimation("climb_up", false);
                    SetState(UnitMovementStatesType.IsClimbing, true);
                    Owner.SetLayer(SortLayersType.UnitOnStair);
                    return;
                }
            }
            Owner.SetLayer(Owner.SortLayer);
            SetState(UnitMovementStatesType.IsClimbing, false);
        }
        OwnerUnit?.PlayAnimation("move", false);
        if (Owner.Transform.Position != graph.Position)
            Rotate(graph);
    }

    /// <summary>Ends everything in progress: the path, the step, the search, the jump and the push-back.</summary>
    public override void Stop()
    {
        _path.Clear();
        _moveTween.Kill();
        _pushTween?.Kill();
        _pushTween = null;
        CancelSearch();
        StopJump();
        StopRoutine(PushCoroutine);
        PushCoroutine = null;
        OwnerUnit?.AnimationFloat("JumpProgress", 0f, false);
    }

    /// <summary>Sets the unit's cell from where its feet are: ground cells for walkers, any free cell otherwise.</summary>
    public override void RefreshPosition()
    {
        if (Owner is null || Owner?.Grid is not { GraphsOriginal: not null } builder)
            return;
        var cell = _settings is { Type: PathFinder.MoveType.Walk }
            ? builder.GetGraphByPositionGround(Owner.PositionStay, true, true)
            : builder.GetGraphByPositionVerticalHorizontal(Owner.PositionStay, true);
        Owner.SetPosition(cell, false);
    }

    /// <summary>Cells changed under the grid: a walk through any of them is dropped.</summary>
    protected virtual void OnUpdateGraphs(List<Graph> graphs)
    {
        if (!IsMoving || graphs is null)
            return;
        foreach (var cell in _path)
        {
            if (!graphs.Contains(cell))
                continue;
            _path.Clear();
            if (!IsJumping)
                Stop();
            return;
        }
    }

    /// <summary>Dying and being stunned, and their ends, stop the walk.</summary>
    protected virtual void OnStateChange(UnitStateType type, bool val)
    {
        _ = val;
        if (type is UnitStateType.IsDead or UnitStateType.IsStunned)
            Stop();
    }

    protected virtual void OnReceivePath(List<Graph> path, bool isError)
    {
        _path = path;
        OnGetPathEvent?.Invoke(path, isError);
    }

    protected override void OnSetOwner()
    {
        base.OnSetOwner();
        _moduleAction = Owner?.GetModule<BattleSceneUnitModuleAction>(false, true);
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (Owner?.Grid is { GraphsOriginal: not null } builder)
            _worthGraph = WorthFor(builder);
        _pathFinderCooldownTimer = 0f;
        InitializeSettings();
        if (OwnerUnit?.Rigidbody is { } body)
            body.IsKinematic = true;
        RefreshPosition();
        RegisterGridChanges();
    }

    /// <summary>
    /// A worth array of the grid's size for a new life: the last life's when it fits, since every search
    /// clears it under the builder's lock before use, so a pooled unit's respawn does not build one per cell
    /// again; else a new one.
    /// </summary>
    protected GraphWorth[,] WorthFor(BattleSceneGraphBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (_worthGraph is { } kept && kept.GetLength(0) == builder.SizeX && kept.GetLength(1) == builder.SizeY)
            return kept;
        var worth = new GraphWorth[builder.SizeX, builder.SizeY];
        for (var x = 0; x < builder.SizeX; x++)
            for (var y = 0; y < builder.SizeY; y++)
                worth[x, y] = new GraphWorth();
        return worth;
    }

    /// <summary>The settings the unit searches with unless some were given: its move type, no jumps, links, diagonals.</summary>
    protected void InitializeSettings() =>
        _settings ??= new PathFinder.Settings((PathFinder.MoveType)(int)(OwnerUnit?.Data?.MoveType ?? UnitMoveType.Walk), 0f, true, 0, true);

    protected override void Subscribe()
    {
        if (Owner is null)
            return;
        _onGetPush ??= OnGetPush;
        _onChangeStat ??= OnChangeStat;
        _onStateChange ??= OnStateChange;
        _onActionStart ??= OnActionStart;
        if (OwnerUnit is { } unit)
        {
            unit.OnGetPushEvent += _onGetPush;
            _hooks.Add(unit, this, static (u, m) => u.OnGetPushEvent -= m._onGetPush);
        }
        Owner.OnStatChangeEvent += _onChangeStat;
        _hooks.Add(Owner, this, static (o, m) => o.OnStatChangeEvent -= m._onChangeStat);
        Owner.OnStateChangeEvent += _onStateChange;
        _hooks.Add(Owner, this, static (o, m) => o.OnStateChangeEvent -= m._onStateChange);
        if (_moduleAction is not null)
        {
            _moduleAction.OnActionStartEvent += _onActionStart;
            _hooks.Add(_moduleAction, this, static (a, m) => a.OnActionStartEvent -= m._onActionStart);
        }
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnDeath() => Stop();

    // A new life keeps the worker: stopping abandons its last search, never answered, as a destroyed
    // worker's would be, and a pooled unit that comes back makes no worker object again.
    protected override void OnClear() => Stop();

    protected override void OnDestroyUnit()
    {
        _gridHook.Clear();
        _graphBuilder = null;
        if (_work is not null && IsAlive(_work))
            _work.Destroy();
        _work = null;
    }

    protected override void Update()
    {
        if (_pathFinderCooldownTimer > 0f)
            _pathFinderCooldownTimer -= Runtime.Clock.DeltaTime;
        _moveTween.Advance(Runtime.Clock.DeltaTime);
        OwnerUnit?.AnimationFloat("MoveSpeed", IsMoving ? 1f : 0f, false);
    }

    /// <summary>Stops a running jump and forgets its handle.</summary>
    protected void StopJump()
    {
        StopRoutine(JumpCoroutine);
        JumpCoroutine = null;
    }

    protected static bool Contains(Graph[]? cells, Graph cell)
    {
        if (cells is null)
            return false;
        foreach (var c in cells)
            if (c == cell)
                return true;
        return false;
    }

    private void RegisterGridChanges()
    {
        _onUpdateGraphs ??= OnUpdateGraphs;
        // Still listening to this grid from the last life: taking the hook off and on again would
        // copy the grid's whole list of listeners twice.
        if (_gridHook.Count > 0 && _graphBuilder is not null && ReferenceEquals(_graphBuilder, Owner?.Grid))
            return;
        _gridHook.Clear();
        _graphBuilder = Owner?.Grid;
        if (_graphBuilder is not null)
        {
            _graphBuilder.OnUpdateGraphs += _onUpdateGraphs;
            _gridHook.Add(_graphBuilder, this, static (g, m) => g.OnUpdateGraphs -= m._onUpdateGraphs);
        }
    }

    private void Climb(string animation)
    {
        Rotate(Vector3.Zero, false);
        OwnerUnit?.PlayAnimation(animation, false);
        SetState(UnitMovementStatesType.IsClimbing, true);
        Owner?.SetLayer(SortLayersType.UnitOnStair);
    }

    private void OnStepTweenStart()
    {
        if (_target is not { } target)
            return;
        OnStep(target);
        OnStepEvent?.Invoke(target.X, target.Y);
    }

    private void OnStepTweenComplete()
    {
        if (Owner is null || _target is null)
            return;
        Owner.SetPosition(_target, false);
        NextStep(false);
    }

    private void OnStepJumpEnd(Graph cell)
    {
        RefreshPosition();
        if (Owner is null || _target is null)
            return;
        var ground = cell.PositionGround;
        _moveTween.ChangeValues(Owner.Transform.Position, new Vector3(ground.X, ground.Y, 0f), GetPathSpeed(_target));
        _moveTween.Play();
    }

    private void OnChangeStat(StatType type, float value)
    {
        if (type != StatType.MoveSpeed)
            return;
        try
        {
            if (IsMoving && _moveTween.IsActive && Owner is not null)
                _moveTween.TimeScale = value / Owner.GetStat(StatType.MoveSpeedMax);
        }
        catch (Exception ex)
        {
            Log.Info("Error on OnStatChange " + ex);
        }
    }

    private void OnActionStart(UnitModuleAction action)
    {
        if (action.Settings.Type == UnitModuleActionActionType.Freeze)
            Stop();
    }
}
