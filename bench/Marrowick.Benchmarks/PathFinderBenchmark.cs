using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// Path searches on a 100 x 60 level grid: a short hop, a crossing of the whole level, and a goal sealed
/// in a room (the whole reachable region is expanded). The game's
/// open list against the plain insertion-ordered list with a linear pick; setup checks that both give
/// the same path.
/// </summary>
[MemoryDiagnoser]
public class PathFinderBenchmark
{
    private const int SizeX = 100;
    private const int SizeY = 60;

    private static readonly PathFinder.Settings _profile = new(PathFinder.MoveType.Free, 0f, true, 0, true);

    private Graph[,] _grid = null!;
    private GraphWorth[,] _worth = null!;
    private Graph _from = null!;
    private Graph _to = null!;

    [Params("Short", "Long", "Unreachable")]
    public string Case { get; set; } = "Long";

    [GlobalSetup]
    public void Setup()
    {
        _grid = BuildGrid();
        _worth = new GraphWorth[SizeX, SizeY];
        for (var x = 0; x < SizeX; x++)
            for (var y = 0; y < SizeY; y++)
                _worth[x, y] = new GraphWorth();
        (_from, _to) = Case switch
        {
            "Short" => (_grid[20, 10], _grid[28, 14]),
            "Long" => (_grid[2, 2], _grid[97, 57]),
            _ => (_grid[2, 2], _grid[80, 30]),
        };
        var plain = Coordinates(ListSearch());
        var fast = Coordinates(OpenListSearch());
        if (plain != fast)
            throw new InvalidOperationException($"The searches disagree on {Case}:\n{plain}\n{fast}");
        if ((Case == "Unreachable") != (fast.Length == 0))
            throw new InvalidOperationException($"Unexpected result for {Case}: {fast}");
    }

    [Benchmark(Baseline = true)]
    public List<Graph> ListSearch()
    {
        Clear();
        return PathFinderListReference.FindPath(_from, _to, _worth);
    }

    [Benchmark]
    public List<Graph> OpenListSearch()
    {
        Clear();
        return PathFinder.FindPath(_grid, _from, _to, _profile, _worth);
    }

    private void Clear()
    {
        foreach (var w in _worth)
            w.Clear();
    }

    /// <summary>
    /// A side-view level: floors every eight rows, each broken by a few gaps, pillars standing on them,
    /// a sprinkling of single blocks, and a sealed room around (80, 30).
    /// </summary>
    private static Graph[,] BuildGrid()
    {
        var random = new Random(4107);
        var blocked = new bool[SizeX, SizeY];
        for (var y = 8; y < SizeY; y += 8)
        {
            for (var x = 0; x < SizeX; x++)
                blocked[x, y] = true;
            for (var gap = 0; gap < 3; gap++)
            {
                var at = random.Next(0, SizeX - 6);
                for (var x = at; x < at + 5; x++)
                    blocked[x, y] = false;
            }
            for (var pillar = 0; pillar < 4; pillar++)
            {
                var x = random.Next(0, SizeX);
                for (var h = 1; h <= 5 && y + h < SizeY; h++)
                    blocked[x, y + h] = true;
            }
        }
        for (var i = 0; i < SizeX * SizeY * 3 / 100; i++)
            blocked[random.Next(SizeX), random.Next(SizeY)] = true;
        for (var x = 77; x <= 83; x++)
            for (var y = 27; y <= 33; y++)
                blocked[x, y] = x is 77 or 83 || y is 27 or 33;
        foreach (var (x, y) in new[] { (20, 10), (28, 14), (2, 2), (97, 57), (80, 30) })
            blocked[x, y] = false;

        var grid = new Graph[SizeX, SizeY];
        for (var x = 0; x < SizeX; x++)
            for (var y = 0; y < SizeY; y++)
                grid[x, y] = new Graph(x, y, new Vector3(x, y, 0f), 1f) { IsFree = !blocked[x, y] };
        foreach (var cell in grid)
            cell.SetNeighborhood(PathFinder.GetNeighborhood(cell.X, cell.Y, grid, true));
        return grid;
    }

    private static string Coordinates(List<Graph> path) => string.Join(" ", path.Select(c => c.ToString()));
}
