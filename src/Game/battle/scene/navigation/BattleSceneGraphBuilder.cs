using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The navigation grid of a level scene: the base grid read from the scene's grid file, one derived
/// grid per path-query profile, position queries, cell changes by doors and platforms, and the path
/// requests of moving units.
/// </summary>
/// <remarks>
/// The grid is built when the component is created, so a scene sets <see cref="Area"/>,
/// <see cref="StepSize"/> and <see cref="GraphTrans"/> on an inactive object and then activates it.
/// Everything runs on the main thread except <see cref="GetPath(Graph, Graph, PathFinder.Settings, GraphWorth[,])"/>, which worker tasks call with a
/// builder reference taken on the main thread. One lock covers a whole path search, the derived-grid
/// cache and every cell change, so a search never sees a grid in the middle of a change.
/// </remarks>
public sealed partial class BattleSceneGraphBuilder : Component
{
    /// <summary>The largest entry cost a grid file may give a cell; a flier's own penalty stays far below it.</summary>
    public const int MaxMultiplierDistance = 1_000_000;

    /// <summary>The largest clearance a grid file may give a cell, in cells; far beyond any level.</summary>
    public const int MaxNormalizeMin = 10_000;

    private readonly Lock _lock = new();
    private Dictionary<GraphKey, Graph[,]> _graphs = [];

    /// <summary>Raised on the main thread after cells changed, with the changed cells (possibly none).</summary>
    public event Action<List<Graph>>? OnUpdateGraphs;

    /// <summary>
    /// The builder of the current runtime's scene, for callers outside a battle's objects (tools, tests);
    /// what lives in a battle asks <see cref="Of"/> with its own runtime and battle. Main thread only.
    /// </summary>
    public static BattleSceneGraphBuilder? Instance =>
        GameRuntime.Current is { } runtime ? Of(runtime, GameContext.Of(runtime).Battle) : null;

    /// <summary>
    /// The builder of that runtime's scene: the one registered with <paramref name="battle"/> while it
    /// exists, else the first one found (a scene without a battle, such as the level tools), which a
    /// live battle then keeps. Main thread only.
    /// </summary>
    public static BattleSceneGraphBuilder? Of(GameRuntime runtime, BattleScope? battle = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (battle?.Get<BattleSceneGraphBuilder>() is { } registered && IsAlive(registered))
            return registered;
        var found = runtime.FindObjectOfType<BattleSceneGraphBuilder>();
        if (found is not null && battle is { IsDisposed: false })
            battle.Set(found);
        return found;
    }

    /// <summary>Parent of the probe objects of a probing build; its object is switched off at start.</summary>
    public Transform? GraphTrans { get; set; }

    public int SizeX { get; private set; }

    public int SizeY { get; private set; }

    /// <summary>The base grid, indexed [X, Y]; null until a build succeeded.</summary>
    public Graph[,]? GraphsOriginal { get; private set; }

    /// <summary>The base cells column by column (X outer, Y inner).</summary>
    public List<Graph> GraphsOriginalList { get; private set; } = [];

    public BattleSceneGraphArea? Area { get; set; }

    /// <summary>Cell edge length in world units.</summary>
    public float StepSize { get; set; } = 1f;

    /// <summary>Profile of the authoring test path.</summary>
    public PathFinder.Settings? Settings { get; set; }

    /// <summary>Start cell of the authoring test path.</summary>
    public Vector2 From { get; set; }

    /// <summary>End cell of the authoring test path.</summary>
    public Vector2 To { get; set; }

    /// <summary>Cells of the authoring test paths, as (X, Y, 0); kept until the next build.</summary>
    public List<Vector3> Path { get; } = [];

    /// <summary>True once the grid was built from its file; authoring tools clear it to force a rebuild.</summary>
    public bool IsLoaded { get; set; }

    public bool IsBaked => IsLoaded && (GraphTrans is null || GraphTrans.ChildCount == 0);

    protected override void Awake()
    {
        // Registered with the battle in progress, so the battle's objects reach it without a search.
        GameContext.Of(Runtime).Battle?.Set(this);
        lock (_lock)
            _graphs = [];
        IsLoaded = false;
        UpdateGraphs(false, false, false);
        GraphTrans?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => HideOverlay();

    /// <summary>Builds the grid unless it is already loaded; the last two flags have no effect.</summary>
    public void UpdateGraphs(bool withOverview, bool createNew, bool force)
    {
        _ = createNew;
        _ = force;
        if (GraphsOriginalList.Count > 0 && IsLoaded)
            return;
        UpdateGraphsCurrent(withOverview, false);
    }

    public void ShowHide(bool state, bool recreate) => UpdateGraphsCurrent(state, recreate);

    /// <summary>
    /// Loads the grid from the scene's grid file, or builds it by probing the level when asked to, when
    /// the file is missing or unreadable, or when it does not fit the area. A bad file never leaves a
    /// half-built base grid: the old one stays until a complete one replaces it.
    /// </summary>
    public void UpdateGraphsCurrent(bool withOverview, bool createNew)
    {
        var records = Load();
        if (withOverview || records.Count == 0 || createNew)
        {
            Log.Info("Create new ");
            CreateGraphs();
            return;
        }

        Log.Info("Graphs loaded");
        var cells = MakeCells(records);

        ResetForBuild();
        ComputeSize();

        if (cells.Count != SizeX * SizeY)
        {
            Log.Error($"wront count {cells.Count}:{SizeX}:{SizeY}");
            CreateGraphs();
            return;
        }
        if (FindOutOfRange(cells) is { } refused)
        {
            Log.Error($"Grid file refused: {refused}.");
            CreateGraphs();
            return;
        }
        var grid = new Graph[SizeX, SizeY];
        foreach (var cell in cells)
        {
            if (cell.X < 0 || cell.Y < 0 || cell.X >= SizeX || cell.Y >= SizeY || grid[cell.X, cell.Y] is not null)
            {
                Log.Error($"Grid file cell {cell} lies outside the {SizeX}x{SizeY} grid or comes twice.");
                CreateGraphs();
                return;
            }
            grid[cell.X, cell.Y] = cell;
        }
        GraphsOriginal = grid;
        for (var x = 0; x < SizeX; x++)
            for (var y = 0; y < SizeY; y++)
                GraphsOriginalList.Add(grid[x, y]);
        IsLoaded = true;
        RefreshOverlay();
    }

    /// <summary>World position of the centre of cell (i, j).</summary>
    public Vector2 GetGraphPosition(int i, int j)
    {
        var (p, s, c) = AreaBox();
        return new Vector2(
            p.X - s.X * 0.5f + StepSize * i,
            p.Y - s.Y * 0.5f + c.Y + StepSize * 0.5f + StepSize * j);
    }

    /// <summary>Destroys the probe objects at once.</summary>
    public void ClearGraph()
    {
        if (GraphTrans is null)
            return;
        foreach (var child in GraphTrans.Children.ToArray())
            Runtime.DestroyImmediate(child.GameObject);
    }

    /// <summary>The probing build from the level's colliders; it comes with the level geometry.</summary>
    partial void CreateGraphs();

    /// <summary>Forgets the stair walls and their recorded probes; part of the probing build.</summary>
    partial void ResetLinks();

    private List<Graph> MakeCells(List<GraphArchive> records)
    {
        var cells = new List<Graph>(records.Count);
        var byCoordinate = new Dictionary<(int, int), (Graph Cell, GraphArchive Record)>(records.Count);
        foreach (var r in records)
        {
            var position = GetGraphPosition(r.X, r.Y);
            var cell = new Graph(r.X, r.Y, new Vector3(position, 0f), StepSize)
            {
                IsFree = r.IsFree,
                IsHorizontal = r.IsHorizontal,
                IsIsolate = r.IsIsolate,
                IsVertical = r.IsVertical,
                IsLinked = r.IsLinked,
                MultiplierDistance = r.MultiplierDistance,
                NormalizeMin = r.NormalizeMin,
            };
            cells.Add(cell);
            byCoordinate.TryAdd((r.X, r.Y), (cell, r));
        }

        // One missing cell shows up in the lists of all its neighbours; one line with a count says as much.
        var missing = 0;
        string? firstMissing = null;
        List<Graph> Resolve(Graph owner, List<GraphCords>? cords)
        {
            var list = new List<Graph>(cords?.Count ?? 0);
            foreach (var c in cords ?? [])
            {
                if (c is not null && byCoordinate.TryGetValue((c.X, c.Y), out var found))
                {
                    list.Add(found.Cell);
                    continue;
                }
                missing++;
                firstMissing ??= $"{(c is null ? "an empty entry" : $"[{c.X}:{c.Y}]")} in the lists of {owner}";
            }
            return list;
        }

        foreach (var cell in cells)
        {
            var record = byCoordinate[(cell.X, cell.Y)].Record;
            cell.SetNeighborhood(Resolve(cell, record.Neighborhood));
            cell.Warps = Resolve(cell, record.Warps).ToArray();
            cell.SetLinks(Resolve(cell, record.Links));
        }
        if (missing > 0)
            Log.Error(missing == 1 ? $"Err: {firstMissing} names no cell" : $"Err (x{missing}): coordinates that name no cell, the first {firstMissing}");
        return cells;
    }

    /// <summary>
    /// The first cell whose entry cost or clearance no probe could have written, described; null when all
    /// are sane. A negative or non-number clearance would turn into a negative flier cost.
    /// </summary>
    private static string? FindOutOfRange(List<Graph> cells)
    {
        foreach (var cell in cells)
        {
            if (cell.MultiplierDistance is < 0 or > MaxMultiplierDistance)
                return $"cell {cell} has the entry cost {cell.MultiplierDistance}, outside 0 to {MaxMultiplierDistance}";
            if (!(cell.NormalizeMin >= 0f && cell.NormalizeMin <= MaxNormalizeMin))
                return $"cell {cell} has the clearance {cell.NormalizeMin.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0 to {MaxNormalizeMin}";
        }
        return null;
    }

    /// <summary>Empties everything a (re)build replaces; the base grid itself stays until a new one is complete.</summary>
    private void ResetForBuild()
    {
        GraphsOriginalList = [];
        ClearCache();
        Path.Clear();
        ClearGraph();
        ResetLinks();
    }

    /// <summary>The size rule: the area's extent over the step, cut toward zero, plus one.</summary>
    private void ComputeSize()
    {
        if (Area is null || !(StepSize > 0f))
        {
            Log.Error($"The navigation grid of '{Name}' needs an area and a step size above 0.");
            SizeX = 0;
            SizeY = 0;
            return;
        }
        SizeX = (int)(Area.Size.X / StepSize) + 1;
        SizeY = (int)(Area.Size.Y / StepSize) + 1;
    }

    private (Vector3 Position, Vector3 Size, Vector3 Center) AreaBox() =>
        Area is null ? (Vector3.Zero, Vector3.Zero, Vector3.Zero) : (Area.Transform.Position, Area.Size, Area.Center);

    private Graph[,] Base => GraphsOriginal ?? throw new InvalidOperationException($"The navigation grid of '{Name}' is not built.");
}
