using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    // Queries answer with base cells and run on the main thread.

    private const int SearchRadius = 4;

    /// <summary>The base cell at a position; outside the grid, the top-right corner cell.</summary>
    public Graph GetGraphPositionByVector(Vector3 position)
    {
        var grid = Base;
        var (x, y) = ToCoordinates(position);
        return Inside(x, y) ? grid[x, y] : Corner(grid);
    }

    /// <summary>
    /// A standing cell (free ground, or a stair) at or near the position, searching squares of radius
    /// 1 to 4; the cell at the position itself when none is near, and the corner cell outside the grid.
    /// </summary>
    public Graph GetGraphByPosition(Vector3 position, bool isFree)
    {
        _ = isFree;
        return Nearby(position, IsStanding);
    }

    /// <summary>As <see cref="GetGraphByPosition"/>, except that any free cell at the position itself is taken at once.</summary>
    public Graph GetGraphByPositionVerticalHorizontal(Vector3 position, bool isFree)
    {
        _ = isFree;
        return Nearby(position, c => c.IsFree || c.IsLinked);
    }

    /// <summary>
    /// A free cell whose ground flag equals <paramref name="horizontal"/> at or near the position (a stair
    /// cell also counts at the position itself when <paramref name="linked"/>); the position is clamped
    /// into the grid, and nothing is found when no such cell lies within radius 4.
    /// </summary>
    public Graph? GetGraphByPositionGround(Vector3 position, bool linked, bool horizontal)
    {
        var grid = Base;
        var (x, y) = ToCoordinates(position);
        x = Math.Clamp(x, 0, SizeX - 1);
        y = Math.Clamp(y, 0, SizeY - 1);
        var cell = grid[x, y];
        if (cell.IsFree && (cell.IsHorizontal == horizontal || (linked && cell.IsLinked)))
            return cell;
        for (var r = 1; r <= SearchRadius; r++)
            foreach (var near in PathFinder.GetNeighborhood(x, y, grid, r))
                if (near.IsFree && near.IsHorizontal == horizontal)
                    return near;
        return null;
    }

    public Graph GetPositionFree(Vector3 position) => GetGraphByPosition(position, true);

    public Graph? GetPositionGround(Vector3 position) => GetGraphByPositionGround(position, true, true);

    /// <summary>
    /// A random base cell that is free in the profile's grid, drawn from <paramref name="random"/> (the
    /// battle's rule source); the fallback when there is none.
    /// </summary>
    public Graph? GetRandomGraph(Graph? fallback, PathFinder.Settings settings, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var free = new List<Graph>();
        lock (_lock)
        {
            var grid = GetGraphBySettings(settings);
            for (var x = 0; x < grid.GetLength(0); x++)
                for (var y = 0; y < grid.GetLength(1); y++)
                    if (grid[x, y].IsFree)
                        free.Add(grid[x, y].Original!);
        }
        return free.Count == 0 ? fallback : free[random.Range(0, free.Count)];
    }

    /// <summary>
    /// Grid coordinates of a world position, rounded to the nearest cell with halves going to the even
    /// neighbour (x 2.5 over a step of 1 is column 2, 3.5 is column 4). The inverse of <see cref="GetGraphPosition"/>.
    /// </summary>
    public (int X, int Y) ToCoordinates(Vector3 position)
    {
        var (p, s, c) = AreaBox();
        var column = (2f * position.X + s.X - 2f * p.X) / (2f * StepSize);
        var row = (position.Y - (StepSize * 0.5f + p.Y - s.Y * 0.5f + c.Y)) / StepSize;
        return (Nearest(column), Nearest(row));
    }

    private static bool IsStanding(Graph c) => (c.IsHorizontal && c.IsFree) || c.IsLinked;

    private Graph Nearby(Vector3 position, Func<Graph, bool> takeAtPosition)
    {
        var grid = Base;
        var (x, y) = ToCoordinates(position);
        if (!Inside(x, y))
            return Corner(grid);
        var cell = grid[x, y];
        if (takeAtPosition(cell))
            return cell;
        for (var r = 1; r <= SearchRadius; r++)
            foreach (var near in PathFinder.GetNeighborhood(x, y, grid, r))
                if (IsStanding(near))
                    return near;
        return cell;
    }

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < SizeX && y < SizeY;

    private Graph Corner(Graph[,] grid) => grid[SizeX - 1, SizeY - 1];

    /// <summary>Rounds half to even; values beyond the int range (or not numbers) land outside every grid.</summary>
    private static int Nearest(float value)
    {
        if (float.IsNaN(value))
            return -1;
        var rounded = Math.Round((double)value, MidpointRounding.ToEven);
        return rounded < int.MinValue ? int.MinValue : rounded > int.MaxValue ? int.MaxValue : (int)rounded;
    }
}
