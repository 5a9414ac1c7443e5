using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    // Authoring aids for level authors: a square per cell drawn over the level, coloured from cell
    // flags, and test paths between From and To. Main thread only.

    public const int OverlayOrder = 900;

    public static readonly Color PathColor = new(1f, 0f, 1f);

    private Color[,]? _overview;
    private IDisposable? _overlay;

    /// <summary>Draws the cell squares over the level while set.</summary>
    public bool ShowOverlay
    {
        get => _overlay is not null;
        set
        {
            if (value == ShowOverlay)
                return;
            if (value)
            {
                _overlay = Runtime.Rendering.AddOverlay(OverlayOrder, DrawOverlay);
                RefreshOverlay();
            }
            else
            {
                HideOverlay();
            }
        }
    }

    /// <summary>The colour a cell's square shows now; null while the overlay is off or outside the grid.</summary>
    public Color? GetOverlayColor(int x, int y) =>
        _overview is not null && x >= 0 && y >= 0 && x < _overview.GetLength(0) && y < _overview.GetLength(1) ? _overview[x, y] : null;

    /// <summary>
    /// The display colour of a cell's flags: white when free, otherwise red; yellow when isolated; black when
    /// linked; always half transparent.
    /// </summary>
    public static Color FlagColor(Graph cell)
    {
        var color = cell.IsFree ? Color.White : Color.Red;
        if (cell.IsIsolate)
            color = Color.Yellow;
        if (cell.IsLinked)
            color = Color.Black;
        return color.WithAlpha(0.5f);
    }

    /// <summary>Colours the square at the cell's coordinates from this cell's flags, copying nothing.</summary>
    public void ShowImitationGraph(Graph cell) => Paint(cell, FlagColor(cell));

    /// <summary>Shows the flags of <paramref name="grid"/>, after an optional build.</summary>
    public void ShowGraphs(Graph[,] grid, bool update)
    {
        if (update)
            UpdateGraphs(false, false, false);
        if (GraphsOriginal is null)
            return;
        foreach (var cell in GraphsOriginal)
            ShowImitationGraph(cell);
        foreach (var cell in grid)
            ShowImitationGraph(cell);
    }

    public void ShowGraphsEditor()
    {
        if (Settings is not null && GraphsOriginal is not null)
            ShowGraphs(GetGraphBySettings(Settings), true);
    }

    public void ShowOriginalGraphsEditor()
    {
        UpdateGraphs(false, false, false);
        if (GraphsOriginal is not null)
            ShowGraphs(GraphsOriginal, true);
    }

    /// <summary>Searches a test path from <see cref="From"/> to <see cref="To"/> with <see cref="Settings"/> and shows it.</summary>
    public void FindPathEditor()
    {
        UpdateGraphs(true, false, false);
        if (GraphsOriginal is null || Settings is null)
            return;
        var (fx, fy, tx, ty) = ((int)From.X, (int)From.Y, (int)To.X, (int)To.Y);
        if (!Inside(fx, fy) || !Inside(tx, ty))
        {
            Log.Error($"Test path ends {From} and {To} must lie inside the {SizeX}x{SizeY} grid.");
            return;
        }
        var from = GraphsOriginal[fx, fy];
        var to = GraphsOriginal[tx, ty];
        OnCompleted(GetPathEditor(from, to, Settings));
        Paint(from, Color.Green);
        Paint(to, Color.Green);
    }

    /// <summary>Adds a found test path to <see cref="Path"/> and marks its cells.</summary>
    public void OnCompleted(List<Graph>? path)
    {
        if (path is null || path.Count == 0)
        {
            Log.Info("cant find path");
            return;
        }
        foreach (var cell in path)
        {
            Path.Add(new Vector3(cell.X, cell.Y, 0f));
            Paint(cell, PathColor);
        }
        Log.Info($"Test path points: {Path.Count}");
    }

    private List<Graph> GetPathEditor(Graph from, Graph to, PathFinder.Settings settings)
    {
        if (!from.IsFree || !to.IsFree)
        {
            Log.Error($"Test path needs free end cells: {from} and {to}.");
            return [];
        }
        lock (_lock)
        {
            var grid = GetGraphBySettings(settings);
            return PathFinder.FindPath(grid, grid[from.X, from.Y], grid[to.X, to.Y], settings);
        }
    }

    private void ShowChanged(Graph cell)
    {
        if (_overview is not null)
            ShowImitationGraph(cell);
    }

    private void Paint(Graph cell, Color color)
    {
        if (_overview is not null && cell.X >= 0 && cell.Y >= 0 && cell.X < _overview.GetLength(0) && cell.Y < _overview.GetLength(1))
            _overview[cell.X, cell.Y] = color;
    }

    /// <summary>Starts the display over from the base flags after a build.</summary>
    private void RefreshOverlay()
    {
        if (_overlay is null)
            return;
        _overview = new Color[SizeX, SizeY];
        if (GraphsOriginal is not null)
            foreach (var cell in GraphsOriginal)
                ShowImitationGraph(cell);
    }

    private void HideOverlay()
    {
        _overlay?.Dispose();
        _overlay = null;
        _overview = null;
    }

    private void DrawOverlay(IDraw2D draw)
    {
        var camera = Camera.Main(Runtime);
        if (camera is null || GraphsOriginal is null || _overview is null)
            return;
        // A little under a full step, so neighbouring squares stay apart.
        var half = new Vector3(StepSize * 0.45f, StepSize * 0.45f, 0f);
        foreach (var cell in GraphsOriginal)
        {
            var a = camera.WorldToScreenPoint(cell.Position - half);
            var b = camera.WorldToScreenPoint(cell.Position + half);
            if (a.Z <= 0f)
                continue;
            var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            draw.FillRect(Rect.MinMax(min, max), _overview[cell.X, cell.Y]);
        }
    }
}
