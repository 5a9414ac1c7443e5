using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The probe of one cell in the grid's probing build: it stands on the cell, asks the physics what it
/// touches and keeps working copies of the cell's flags and lists while the build's passes run. Its
/// square shows the flags to level authors. Main thread only.
/// </summary>
public sealed class BattleSceneGraphOverview : Component
{
    /// <summary>Radius of the blocking test around a cell centre: just under half a 0.5 step.</summary>
    public const float CollisionRadius = 0.24f;

    /// <summary>The two blocking layers, <c>WallSolid</c> 10 and <c>Wall</c> 11.</summary>
    public const int BlockingMask = (1 << Layers.WallSolid) | (1 << Layers.Wall);

    /// <summary>The stair and ladder link layer, <c>Link</c> 12.</summary>
    public const int LinkMask = 1 << Layers.Link;

    /// <summary>Candidates for a jump lie closer than this.</summary>
    public const float WarpDistance = 10f;

    private BattleSceneGraphBuilder _builderController = null!;

    public SpriteRenderer? Render { get; set; }

    public bool IsFree { get; set; }

    public bool IsIsolate { get; set; }

    public bool IsLinked { get; set; }

    public bool IsHorizontal { get; set; }

    public bool IsVertical { get; set; }

    public Vector3 Position { get; private set; }

    public float NormalizeHigh { get; private set; }

    public Graph Graph { get; private set; } = null!;

    public List<BattleSceneGraphOverview> Links { get; } = [];

    public List<BattleSceneGraphOverview> Neighborhood { get; } = [];

    public List<BattleSceneGraphOverview> Warps { get; } = [];

    public float Size { get; private set; }

    public int X { get; private set; }

    public int Y { get; private set; }

    /// <summary>Not used by the build.</summary>
    public int StepHeight { get; set; }

    public void SetSize(float size)
    {
        Size = size;
        Transform.LocalScale = new Vector3(size, size, size);
    }

    public void Init(BattleSceneGraphBuilder builder, int x, int y)
    {
        _builderController = builder;
        X = x;
        Y = y;
        Graph = new Graph(x, y, Transform.Position, builder.StepSize);
        Position = Transform.Position;
    }

    public void CheckCollision() =>
        IsFree = Runtime.Physics.OverlapSphere(Position, CollisionRadius, BlockingMask).Length == 0;

    /// <summary>Colours the square by the flags and copies them to the cell.</summary>
    public void Refresh()
    {
        var color = IsFree ? Color.White : Color.Red;
        if (IsIsolate)
            color = Color.Yellow;
        if (IsLinked)
            color = Color.Black;
        if (Render is not null)
            Render.Color = color.WithAlpha(0.5f);
        Graph.IsFree = IsFree;
        Graph.IsIsolate = IsIsolate;
        Graph.IsHorizontal = IsHorizontal;
        Graph.IsLinked = IsLinked;
        Graph.IsVertical = IsVertical;
    }

    /// <summary>Open air: no blocked orthogonal neighbour and all four diagonal ones free (outside counts as free).</summary>
    public void CheckIsolate()
    {
        var orthogonalFree = FreeOrMissing(0, 1) && FreeOrMissing(0, -1) && FreeOrMissing(1, 0) && FreeOrMissing(-1, 0);
        IsIsolate = orthogonalFree && FreeOrMissing(1, 1) && FreeOrMissing(1, -1) && FreeOrMissing(-1, 1) && FreeOrMissing(-1, -1);
        Refresh();
    }

    /// <summary>Ground (blocked below) and wall-face (blocked beside) flags of a free cell that is not in open air.</summary>
    public void CheckClimb()
    {
        if (!IsFree || IsIsolate)
            return;
        IsHorizontal = Probe(0, -1) is { IsFree: false };
        IsVertical = (Probe(-1, 0) is { IsFree: false } || Probe(1, 0) is { IsFree: false }) && !IsHorizontal;
    }

    /// <summary>The link volumes the probe stands in.</summary>
    public Collider[] CheckLink()
    {
        var colliders = Runtime.Physics.OverlapSphere(Position, Size * 0.5f, LinkMask, QueryTriggerInteraction.Collide);
        IsLinked = colliders.Length > 0;
        Refresh();
        return colliders;
    }

    /// <summary>Takes the stair's probes straight above or below that are already neighbours.</summary>
    public void SetLink(BattleFieldSceneWallStair stair)
    {
        if (stair.Links is null)
            return;
        foreach (var p in stair.Links)
            if (p != this && !Links.Contains(p) && Neighborhood.Contains(p) && p.X == X && p.Y != Y)
                Links.Add(p);
    }

    public void AddLink()
    {
        var cells = new List<Graph>(Links.Count);
        foreach (var p in Links)
            if (p.Graph != Graph && !cells.Contains(p.Graph))
                cells.Add(p.Graph);
        Graph.SetLinks(cells);
    }

    public void GetNeighborhood()
    {
        var grid = _builderController.GraphsOriginal!;
        var cells = PathFinder.GetNeighborhood(X, Y, grid, true);
        Graph.SetNeighborhood(cells);
        Neighborhood.Clear();
        foreach (var c in cells)
            Neighborhood.Add(_builderController.GraphsOriginalOverview[c.X, c.Y]);
    }

    /// <summary>Clearance: the shortest of the eight free runs from the cell, read before stair cells are freed.</summary>
    public void CheckNormalizeHigh(Graph[,] grid)
    {
        var min = Math.Min(PathFinder.GetLinePathByY(grid, Graph, true).Count, PathFinder.GetLinePathByY(grid, Graph, false).Count);
        min = Math.Min(min, PathFinder.GetLinePathByX(grid, Graph, false).Count);
        min = Math.Min(min, PathFinder.GetLinePathByX(grid, Graph, true).Count);
        min = Math.Min(min, PathFinder.GetLinePath(grid, Graph, 1, 1, true).Count);
        min = Math.Min(min, PathFinder.GetLinePath(grid, Graph, 1, -1, true).Count);
        min = Math.Min(min, PathFinder.GetLinePath(grid, Graph, -1, 1, true).Count);
        min = Math.Min(min, PathFinder.GetLinePath(grid, Graph, -1, -1, true).Count);
        NormalizeHigh = min;
        Graph.NormalizeMin = min;
    }

    /// <summary>Jump targets of a platform edge: a ground cell with more than two neighbours that are not ground.</summary>
    public void AddWarps()
    {
        Warps.Clear();
        Graph.Warps = [];
        if (!Graph.IsHorizontal || Graph.IsIsolate)
            return;
        var open = 0;
        foreach (var n in Graph.Neighborhood)
            if (!n.IsHorizontal)
                open++;
        if (open > 2)
            AddWrapPositions();
    }

    public void AddWrapPositions()
    {
        var grid = _builderController.GraphsOriginal!;
        var probes = _builderController.GraphsOriginalOverviewList;

        // Other platforms within reach that cannot simply be walked to, with a clear line to them.
        foreach (var q in probes)
            if (q.IsHorizontal && !q.IsIsolate && Vector3.Distance(Position, q.Position) < WarpDistance && !Neighborhood.Contains(q))
                Warps.Add(q);
        if (Warps.Count > 0)
            Warps.RemoveAll(q => !IsSeparatedWarp(q.Graph) || !CheckLineWrap(q));

        var sizeX = grid.GetLength(0);
        if (Probe(-1, 0) is { IsFree: true, IsHorizontal: false })
        {
            for (var k = 0; k <= 3; k++)
            {
                var column = X - 1 - k;
                if (column < 0)
                    break;
                // The column right past the left edge counts only at the grid's own edge.
                if (k == 0 && column >= 2)
                    continue;
                AddDrop(grid, column);
            }
        }
        if (Probe(1, 0) is { IsFree: true, IsHorizontal: false })
        {
            for (var k = 0; k <= 3; k++)
            {
                var column = X + 1 + k;
                if (column >= sizeX)
                    break;
                AddDrop(grid, column);
            }
        }

        var cells = new Graph[Warps.Count];
        for (var i = 0; i < cells.Length; i++)
            cells[i] = Warps[i].Graph;
        Graph.Warps = cells;
    }

    /// <summary>
    /// True when the straight way toward the target crosses open air or a wall face before reaching it,
    /// that is, when the target cannot simply be walked to.
    /// </summary>
    public bool IsSeparatedWarp(Graph target)
    {
        var grid = _builderController.GraphsOriginal!;
        if (target.Y == 0 || target.Y == grid.GetLength(1) - 1)
            return false;
        foreach (var cell in PathFinder.GetLinePath(grid, Graph, Math.Sign(target.X - X), Math.Sign(target.Y - Y), true))
        {
            if (cell.Y > 0 && grid[cell.X, cell.Y - 1] is { } below && (below.IsIsolate || below.IsVertical))
                return true;
            if (cell == target)
                return false;
        }
        return false;
    }

    /// <summary>True when no blocking collider lies on the segment to the other probe.</summary>
    public bool CheckLineWrap(BattleSceneGraphOverview other) =>
        !Runtime.Physics.Linecast(Position, other.Position, BlockingMask);

    private void AddDrop(Graph[,] grid, int column)
    {
        foreach (var cell in PathFinder.GetLinePath(grid, grid[column, Y], 0, -1, true))
        {
            if (!cell.IsHorizontal || !cell.IsFree)
                continue;
            var probe = _builderController.GraphsOriginalOverview[cell.X, cell.Y];
            if (!Warps.Contains(probe))
                Warps.Add(probe);
            return;
        }
    }

    private BattleSceneGraphOverview? Probe(int dx, int dy)
    {
        var overview = _builderController.GraphsOriginalOverview;
        var x = X + dx;
        var y = Y + dy;
        return x >= 0 && y >= 0 && x < overview.GetLength(0) && y < overview.GetLength(1) ? overview[x, y] : null;
    }

    private bool FreeOrMissing(int dx, int dy) => Probe(dx, dy) is not { IsFree: false };
}
