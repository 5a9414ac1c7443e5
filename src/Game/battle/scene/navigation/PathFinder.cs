namespace Duskwater.Ironvale;

/// <summary>
/// Stateless grid operations: the A* search, the octile distance it uses as heuristic and step cost,
/// cell neighbourhoods and straight runs. A search keeps its state in the caller's worth array and in
/// its own open list and closed set, so it may run on any thread; the grid itself must not change while
/// it runs (the builder's lock sees to that).
/// </summary>
public static partial class PathFinder
{
    public const int StraightCost = 10;
    public const int DiagonalCost = 14;

    /// <summary>Octile distance: 14 per diagonal step and 10 per straight step of the cheapest way.</summary>
    public static int GetHeuristicDistance(Graph from, Graph to)
    {
        var dx = Math.Abs(from.X - to.X);
        var dy = Math.Abs(from.Y - to.Y);
        return DiagonalCost * Math.Min(dx, dy) + StraightCost * Math.Abs(dx - dy);
    }

    /// <summary>A* search with a fresh worth array of the grid's size.</summary>
    public static List<Graph> FindPath(Graph[,] grid, Graph cellFrom, Graph cellTo, Settings settings)
    {
        var worth = new GraphWorth[grid.GetLength(0), grid.GetLength(1)];
        for (var x = 0; x < worth.GetLength(0); x++)
            for (var y = 0; y < worth.GetLength(1); y++)
                worth[x, y] = new GraphWorth();
        return FindPath(grid, cellFrom, cellTo, settings, worth);
    }

    /// <summary>
    /// A* search from <paramref name="cellFrom"/> to <paramref name="cellTo"/> over the cells'
    /// neighbour lists. The result runs from the first step up to and including the goal; it is empty
    /// when the goal is the start or cannot be reached. Neither end is tested for passability, but a
    /// blocked goal is never entered. <paramref name="worth"/> must be cleared and at least grid-sized;
    /// the settings only chose the grid and are not read here.
    /// </summary>
    public static List<Graph> FindPath(Graph[,] grid, Graph cellFrom, Graph cellTo, Settings settings, GraphWorth[,] worth) =>
        FindPath(grid, cellFrom, cellTo, settings, worth, []);

    /// <summary>
    /// The search above with its result written into <paramref name="into"/> (emptied first), which it
    /// returns: a caller that searches again and again keeps one list rather than a new one per search.
    /// </summary>
    public static List<Graph> FindPath(Graph[,] grid, Graph cellFrom, Graph cellTo, Settings settings, GraphWorth[,] worth, List<Graph> into)
    {
        _ = settings;
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var open = OpenList.Rent(grid.GetLength(0), grid.GetLength(1));
        try
        {
            return open.Search(cellFrom, cellTo, worth) ? RestrictPath(cellFrom, cellTo, worth, into) : into;
        }
        finally
        {
            open.Return();
        }
    }

    /// <summary>The way back from <paramref name="end"/> along the parents, in walking order, without <paramref name="start"/>.</summary>
    public static List<Graph> RestrictPath(Graph start, Graph end, GraphWorth[,] worth) => RestrictPath(start, end, worth, []);

    /// <summary>The way back as above, appended to <paramref name="into"/>; returns it.</summary>
    public static List<Graph> RestrictPath(Graph start, Graph end, GraphWorth[,] worth, List<Graph> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var first = into.Count;
        var current = end;
        while (current is not null && current != start)
        {
            into.Add(current);
            current = worth[current.X, current.Y].Parent;
        }
        into.Reverse(first, into.Count - first);
        return into;
    }

    /// <summary>
    /// The free cells of the full square of radius <paramref name="size"/> around (x, y), column offset
    /// outer and row offset inner; radius 2 lists the cells of radius 1 again.
    /// </summary>
    public static List<Graph> GetNeighborhood(int x, int y, Graph[,] grid, int size)
    {
        var list = new List<Graph>();
        for (var i = -size; i <= size; i++)
        {
            for (var j = -size; j <= size; j++)
            {
                if (i == 0 && j == 0)
                    continue;
                var cell = At(grid, x + i, y + j);
                if (cell is { IsFree: true })
                    list.Add(cell);
            }
        }
        return list;
    }

    /// <summary>The adjacent cells inside the grid, free or not; without <paramref name="diagonal"/> the corners are left out.</summary>
    public static List<Graph> GetNeighborhood(int x, int y, Graph[,] grid, bool diagonal)
    {
        var list = new List<Graph>(8);
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                if (i == 0 && j == 0)
                    continue;
                if (!diagonal && i != 0 && j != 0)
                    continue;
                var cell = At(grid, x + i, y + j);
                if (cell is not null)
                    list.Add(cell);
            }
        }
        return list;
    }

    /// <summary>True when the two cells share a column or a row.</summary>
    public static bool CheckDiagonal(Graph a, Graph b) => a.X == b.X || a.Y == b.Y;

    /// <summary>
    /// The free run along the row of <paramref name="from"/>, without it: to the last column, or down
    /// to column 1 (column 0 is never part of a run toward decreasing x).
    /// </summary>
    public static List<Graph> GetLinePathByX(Graph[,] grid, Graph from, bool positive) =>
        GetLinePath(grid, from, positive ? 1 : -1, 0, true);

    /// <summary>The free run along the column of <paramref name="from"/>, without it: to the top row, or down to row 1.</summary>
    public static List<Graph> GetLinePathByY(Graph[,] grid, Graph from, bool positive) =>
        GetLinePath(grid, from, 0, positive ? 1 : -1, true);

    /// <summary>
    /// Cells stepping (x, y) from <paramref name="from"/> (not included) to the grid edge; with
    /// <paramref name="isFree"/> the run stops before the first blocked cell. Straight directions take any
    /// magnitude as one step; diagonals need both parts exactly 1 or -1; anything else gives nothing. A run
    /// never reaches column 0 or row 0 on a decreasing side, so the cell below each run cell exists.
    /// </summary>
    public static List<Graph> GetLinePath(Graph[,] grid, Graph from, int x, int y, bool isFree)
    {
        var list = new List<Graph>();
        int dx, dy;
        if (x == 0 && y != 0)
            (dx, dy) = (0, Math.Sign(y));
        else if (y == 0 && x != 0)
            (dx, dy) = (Math.Sign(x), 0);
        else if (Math.Abs(x) == 1 && Math.Abs(y) == 1)
            (dx, dy) = (x, y);
        else
            return list;

        var sizeX = grid.GetLength(0);
        var sizeY = grid.GetLength(1);
        var cx = from.X + dx;
        var cy = from.Y + dy;
        while (InRun(cx, dx, sizeX) && InRun(cy, dy, sizeY))
        {
            var cell = grid[cx, cy];
            if (isFree && !cell.IsFree)
                break;
            list.Add(cell);
            cx += dx;
            cy += dy;
        }
        return list;
    }

    private static bool InRun(int value, int step, int size) => step switch
    {
        < 0 => value >= 1,
        > 0 => value < size,
        _ => value >= 0 && value < size,
    };

    private static Graph? At(Graph[,] grid, int x, int y) =>
        x >= 0 && y >= 0 && x < grid.GetLength(0) && y < grid.GetLength(1) ? grid[x, y] : null;
}
