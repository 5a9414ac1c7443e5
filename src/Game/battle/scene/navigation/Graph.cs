using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// One navigation-grid cell, shared by reference. Cells compare equal by their coordinates, so a cell of
/// a derived grid equals the base cell on the same spot; path code, units and cell changes rely on that.
/// </summary>
/// <remarks>
/// A base grid is written on the main thread while the level loads and is read-only afterwards. The flags
/// of derived-grid cells change under the builder's lock, which path searches hold while they read them.
/// </remarks>
public sealed class Graph : IEquatable<Graph>
{
    public Graph(int x, int y, Vector3 position, float step)
    {
        X = x;
        Y = y;
        SetPosition(position, step);
    }

    /// <summary>In a derived grid, the base cell this cell copies; null in the base grid.</summary>
    public Graph? Original { get; set; }

    public int X { get; }

    public int Y { get; }

    /// <summary>Ground cell: free with a blocked cell directly below.</summary>
    public bool IsHorizontal { get; set; }

    /// <summary>Open-air cell: no blocked cell among its eight neighbours.</summary>
    public bool IsIsolate { get; set; }

    public bool IsFree { get; set; }

    /// <summary>Lies in a stair or ladder link volume.</summary>
    public bool IsLinked { get; set; }

    /// <summary>Free, not ground, with a blocked cell directly left or right.</summary>
    public bool IsVertical { get; set; }

    /// <summary>Clearance in cells (always a whole number).</summary>
    public float NormalizeMin { get; set; }

    /// <summary>Stair partners; empty in derived grids.</summary>
    public Graph[] Links { get; set; } = [];

    /// <summary>The cells one step away; in derived grids the jump targets come first.</summary>
    public Graph[] Neighborhood { get; set; } = [];

    /// <summary>Jump targets of a platform edge.</summary>
    public Graph[] Warps { get; set; } = [];

    /// <summary>World position of the cell centre (z is 0).</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Where a unit standing in the cell touches the ground: half a step below the centre.</summary>
    public Vector3 PositionGround { get; private set; }

    /// <summary>Extra cost of entering the cell in a path search.</summary>
    public int MultiplierDistance { get; set; }

    public void SetPosition(Vector3 position, float step)
    {
        Position = position;
        PositionGround = position - new Vector3(0f, step * 0.5f, 0f);
    }

    public void SetNeighborhood(IEnumerable<Graph> cells) => Neighborhood = cells.ToArray();

    public void SetLinks(IEnumerable<Graph> cells) => Links = cells.ToArray();

    public bool Equals(Graph? other) => other is not null && X == other.X && Y == other.Y;

    public override bool Equals(object? obj) => obj is Graph g && Equals(g);

    public override int GetHashCode() => HashCode.Combine(X, Y);

    public static bool operator ==(Graph? a, Graph? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(Graph? a, Graph? b) => !(a == b);

    public override string ToString() => $"[{X}:{Y}]";
}
