using System.Numerics;
using static Duskwater.Ironvale.BattleSceneGraphBuilder;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// Grid records and cell arrays drawn as text, top row first: '#' blocked, '.' free, 'L' a free stair
/// cell. Flags follow the probing rules (ground above a blocked cell, wall faces, open air); the
/// neighbour lists hold the adjacent cells with diagonals. Cell (x, y) sits at world (x, y + 0.5).
/// </summary>
internal static class GridMap
{
    public static List<GraphArchive> Records(params string[] rows)
    {
        var (w, h) = (rows[0].Length, rows.Length);
        char At(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? '.' : rows[h - 1 - y][x];
        bool Blocked(int x, int y) => At(x, y) == '#';

        var records = new List<GraphArchive>();
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                var free = !Blocked(x, y);
                var orthogonalBlocked = Blocked(x, y + 1) || Blocked(x, y - 1) || Blocked(x + 1, y) || Blocked(x - 1, y);
                var diagonalFree = !Blocked(x + 1, y + 1) && !Blocked(x + 1, y - 1) && !Blocked(x - 1, y + 1) && !Blocked(x - 1, y - 1);
                var isolate = !orthogonalBlocked && diagonalFree;
                var horizontal = free && !isolate && y > 0 && Blocked(x, y - 1);
                var vertical = free && !isolate && !horizontal && ((x > 0 && Blocked(x - 1, y)) || (x < w - 1 && Blocked(x + 1, y)));
                var r = new GraphArchive
                {
                    X = x,
                    Y = y,
                    IsFree = free,
                    IsLinked = At(x, y) == 'L',
                    IsIsolate = isolate,
                    IsHorizontal = horizontal,
                    IsVertical = vertical,
                };
                for (var dx = -1; dx <= 1; dx++)
                    for (var dy = -1; dy <= 1; dy++)
                        if ((dx != 0 || dy != 0) && x + dx >= 0 && y + dy >= 0 && x + dx < w && y + dy < h)
                            r.Neighborhood!.Add(new GraphCords(x + dx, y + dy));
                records.Add(r);
            }
        }
        return records;
    }

    public static List<GraphArchive> Open(int width, int height) =>
        Records(Enumerable.Repeat(new string('.', width), height).ToArray());

    public static GraphArchive Record(this List<GraphArchive> records, int x, int y) => records.Single(r => r.X == x && r.Y == y);

    /// <summary>A plain cell array (no builder) with adjacency lists, for the search on its own.</summary>
    public static Graph[,] Cells(bool diagonal, params string[] rows)
    {
        var (w, h) = (rows[0].Length, rows.Length);
        var grid = new Graph[w, h];
        for (var x = 0; x < w; x++)
            for (var y = 0; y < h; y++)
                grid[x, y] = new Graph(x, y, new Vector3(x, y + 0.5f, 0f), 1f) { IsFree = rows[h - 1 - y][x] != '#' };
        foreach (var cell in grid)
            cell.SetNeighborhood(PathFinder.GetNeighborhood(cell.X, cell.Y, grid, diagonal));
        return grid;
    }

    public static string Coordinates(IEnumerable<Graph> path) => string.Join(" ", path.Select(c => c.ToString()));
}
