using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using static Duskwater.Ironvale.BattleSceneGraphBuilder;

namespace Duskwater.Ironvale;

/// <summary>
/// A platform shuttling for ever between its start and a far end: it leaves at the battle's start,
/// rests <c>_stayTime</c> at each end and takes <c>_moveTime</c> per leg. While it rests at an end the
/// cells it covers there are ground; the moment it leaves they get back their start state.
/// </summary>
/// <remarks>
/// It moves a kinematic body when it has one, so the units standing on it are carried along.
/// </remarks>
public class BattleSceneMovingPlatform : Component
{
#pragma warning disable CS0649 // set by the level scene document
    private Vector2 _secondPos;
    private float _moveTime = 5f;
    private float _stayTime = 5f;
    private BoxCollider? _collider;
#pragma warning restore CS0649
    private Vector2 _firstPos;
    private readonly List<GraphSettings> _graphsFirstSettings = [];
    private readonly List<GraphSettings> _graphsSecondSettings = [];
    private readonly List<Graph> _graphsFirstPos = [];
    private readonly List<Graph> _graphsSecondPos = [];
    private Rigidbody? _body;
    private BattleSceneGraphBuilder? _grid;

    public Vector2 FirstPosition => _firstPos;

    /// <summary>The far end; a world point once the battle has started.</summary>
    public Vector2 SecondPosition => _secondPos;

    public IReadOnlyList<Graph> FirstCells => _graphsFirstPos;

    public IReadOnlyList<Graph> SecondCells => _graphsSecondPos;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        this.Subscribe<BattleSceneStartEvent>(OnGameStart);
    }

    public void OnGameStart(BattleSceneStartEvent e)
    {
        var position = Transform.Position;
        _firstPos = new Vector2(position.X, position.Y);
        var far = Transform.TransformPoint(new Vector3(_secondPos, 0f));
        _secondPos = new Vector2(far.X, far.Y);
        if (_collider is null)
            return;
        var w = _collider.Size.X * 0.5f + _collider.Center.X;
        // The battle that starts the platform hands it its grid; a level opened without one uses its scene's.
        var builder = _grid = BattleSceneGraphBuilder.Of(Runtime, e.Controller?.Battle);
        var first = LevelGrid.StartCell(builder, new Vector2(_firstPos.X - w, _firstPos.Y));
        var second = LevelGrid.StartCell(builder, new Vector2(_secondPos.X - w, _secondPos.Y));
        if (first is null || second is null)
        {
            Log.Error(LevelGrid.OutOfFieldError);
            return;
        }
        Covered(builder!, first, _firstPos.X + w, _graphsFirstPos, _graphsFirstSettings);
        Covered(builder!, second, _secondPos.X + w, _graphsSecondPos, _graphsSecondSettings);
        _collider.Enabled = true;
        StartLeg(true, 0f);
    }

    /// <summary>Nothing in the game calls it; kept for level tools.</summary>
    public void StartMove() => StartLeg(true, 0f);

    /// <summary>Moves to the far end (<paramref name="second"/>) or back, after a wait.</summary>
    public void StartLeg(bool second, float delay)
    {
        var target = second ? _secondPos : _firstPos;
        var end = new Vector3(target, 0f);
        Runtime.Tweens.To(() => Transform.Position, MoveTo, end, _moveTime)
            .SetTarget(Transform)
            .SetDelay(delay)
            .OnStart(() => StartPlatform(second))
            .OnComplete(() =>
            {
                StopPlatform(second);
                StartLeg(!second, _stayTime);
            });
    }

    /// <summary>Leaving an end: its cells get back their start state.</summary>
    public void StartPlatform(bool second) =>
        Builder()?.ChangeGraphs(second ? _graphsFirstSettings : _graphsSecondSettings);

    /// <summary>Arriving at an end: its cells become free ground.</summary>
    public void StopPlatform(bool second) =>
        Builder()?.ChangeGraphs(second ? _graphsSecondPos : _graphsFirstPos, true, true, false);

    private void MoveTo(Vector3 position)
    {
        // A kinematic body is moved, not placed, so what stands on it moves along.
        if (_body is not null && IsAlive(_body) && _body.IsKinematic && _body.IsActiveAndEnabled)
            _body.MovePosition(position);
        else
            Transform.Position = position;
    }

    private static void Covered(BattleSceneGraphBuilder builder, Graph start, float right, List<Graph> cells, List<GraphSettings> settings)
    {
        cells.Clear();
        settings.Clear();
        foreach (var cell in PathFinder.GetLinePath(builder.GraphsOriginal!, start, 1, 0, false))
        {
            if (cell.Position.X > right)
                break;
            if (cell.IsFree && !cell.IsLinked)
                cells.Add(cell);
        }
        foreach (var cell in cells)
            settings.Add(new GraphSettings(cell, cell.IsFree, cell.IsHorizontal, cell.IsIsolate));
    }

    private BattleSceneGraphBuilder? Builder() => _grid is { } grid && IsAlive(grid) ? grid : null;
}
