using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// A sliding door the level's buttons close: activated, it switches on its collider and blocks its
/// grid cells for <c>_activateTime</c> seconds (restarted by each activation), then opens by itself.
/// Its cells are found once, at the battle's start; before that an activation changes no cells.
/// </summary>
public class BattleSceneDoor : BattleSceneInteractionObject
{
#pragma warning disable CS0649 // set by the level scene document
    private float _activateTime;
    private BoxCollider? _collider;
    private GameObject? _openContainer;
    private bool _isOpen;
#pragma warning restore CS0649
    private readonly List<Graph> _graphs = [];
    private float _timer;
    private BattleSceneGraphBuilder? _grid;

    /// <summary>The door's cells, empty before the battle's start.</summary>
    public IReadOnlyList<Graph> Graphs => _graphs;

    public float Timer => _timer;

    protected override void Start()
    {
        _ = _isOpen;
        this.Subscribe<BattleSceneStartEvent>(OnGameStart);
        Deactivate();
    }

    public void OnGameStart(BattleSceneStartEvent e)
    {
        _graphs.Clear();
        if (_collider is null)
            return;
        var h = _collider.Size.Y;
        var cy = _collider.Center.Y;
        var position = Transform.Position;
        var half = h * 0.5f + cy;
        // The battle that starts the door hands it its grid; a level opened without one uses its scene's.
        var builder = _grid = BattleSceneGraphBuilder.Of(Runtime, e.Controller?.Battle);
        var start = LevelGrid.StartCell(builder, new Vector2(position.X, position.Y + half));
        if (start is null)
        {
            Log.Error(LevelGrid.OutOfFieldError);
            return;
        }
        var n = (h + h) / builder!.StepSize;
        if (n <= 0f)
            return;
        var run = PathFinder.GetLinePath(builder.GraphsOriginal!, start, 0, -1, false);
        var bottom = position.Y - half;
        for (var k = 0; k < run.Count && k < n; k++)
        {
            var cell = run[k];
            if (cell.Position.Y < bottom)
                break;
            if (cell.IsFree && !cell.IsLinked)
                _graphs.Add(cell);
        }
    }

    protected override void OnActivate()
    {
        ChangeCells(false);
        _openContainer?.SetActive(true);
        if (_collider is not null)
            _collider.Enabled = true;
        _timer = _activateTime;
    }

    protected override void OnDeactivate()
    {
        ChangeCells(true);
        _openContainer?.SetActive(false);
        if (_collider is not null)
            _collider.Enabled = false;
    }

    protected override void Update()
    {
        if (!IsActivate)
            return;
        _timer -= Runtime.Clock.DeltaTime;
        if (_timer <= 0f)
            Deactivate();
    }

    private void ChangeCells(bool free)
    {
        if (_graphs.Count > 0 && _grid is { } builder && IsAlive(builder))
            builder.ChangeGraphs(_graphs, free);
    }
}
