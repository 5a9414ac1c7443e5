/*
 * Derives one grid per movement profile from the base grid and caches it. GetGraphBySettings looks
 * the profile up and, on a miss, has BuildDerived create new cells in two passes: flags, flying
 * cost and remembered changes first, then neighbours and warps. The cache and the remembered
 * changes share _lock, and ClearCache empties both together, so changes made before it do not
 * reach grids built after it.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    // The last value written to each changed cell since the last build, so a grid derived after a
    // door closed starts closed too. Guarded by _lock.
    private readonly Dictionary<(int X, int Y), CellOverride> _overrides = [];

    /// <summary>
    /// The derived grid of a profile, built and cached on first use. Profiles that differ only in
    /// <see cref="PathFinder.Settings.Diagonal"/> share a grid; the first one decides its adjacency.
    /// Safe on any thread.
    /// </summary>
    public Graph[,] GetGraphBySettings(PathFinder.Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var key = new GraphKey(settings.Type, settings.UseLinks, settings.JumpDistance, settings.Height);
        lock (_lock)
        {
            if (_graphs.TryGetValue(key, out var grid))
                return grid;
            // Building inside the lock gives threads asking for the same key the same grid, and no
            // cell change can slip in between the build and the caching.
            grid = BuildDerived(settings);
            _graphs[key] = grid;
            return grid;
        }
    }

    private void ClearCache()
    {
        lock (_lock)
        {
            _graphs.Clear();
            _overrides.Clear();
        }
    }

    private Graph[,] BuildDerived(PathFinder.Settings s)
    {
        // CopyFlags has no default case, so an unknown type would otherwise yield cells with unset
        // flags. The check relies on Free and Crawl being the lowest and highest values.
        if (s.Type is < PathFinder.MoveType.Free or > PathFinder.MoveType.Crawl)
            throw new ArgumentOutOfRangeException(nameof(s), s.Type, "Unknown move type.");
        var source = Base;
        var grid = new Graph[SizeX, SizeY];
        for (var i = 0; i < SizeX; i++)
        {
            for (var j = 0; j < SizeY; j++)
            {
                var o = source[i, j];
                var cell = new Graph(i, j, o.Position, StepSize) { Original = o };
                CopyFlags(cell, o, s);
                if (s.Type == PathFinder.MoveType.Fly && s.Height > 0)
                {
                    // A zero NormalizeMin counts as 1, which avoids dividing by zero. With Height
                    // 2 the result is 28 for a clearance of 1, 56 for 0.5, and 9 for 3, as the
                    // cast drops the fraction.
                    var clearance = o.NormalizeMin == 0f ? 1f : o.NormalizeMin;
                    cell.MultiplierDistance = (int)((float)(s.Height * 14) / clearance);
                }
                // Applied after CopyFlags, so a changed cell keeps its written flags whatever the
                // move type made of them.
                if (_overrides.TryGetValue((i, j), out var changed))
                    changed.ApplyTo(cell);
                grid[i, j] = cell;
            }
        }

        // A second pass is needed because neighbours and warps refer to cells of this same grid,
        // which must all exist first.
        for (var i = 0; i < SizeX; i++)
        {
            for (var j = 0; j < SizeY; j++)
            {
                var cell = grid[i, j];
                var o = source[i, j];
                var adjacency = PathFinder.GetNeighborhood(i, j, grid, s.Diagonal);
                var jumps = new List<Graph>(o.Warps.Length);
                foreach (var w in o.Warps)
                {
                    // A warp to a higher Y is measured by full distance, any other by its
                    // horizontal gap alone. With JumpDistance 3, a cell 2 across and 4 down
                    // measures 2 and is kept; 2 across and 4 up measures about 4.47 and is
                    // dropped.
                    var d = w.Y > o.Y
                        ? Vector3.Distance(w.Position, o.Position)
                        : Math.Abs(w.Position.X - o.Position.X);
                    if (d <= s.JumpDistance)
                        jumps.Add(grid[w.X, w.Y]);
                }
                cell.Warps = jumps.ToArray();
                // Jumps come before adjacent cells. At JumpDistance 0 a warp straight down still
                // measures 0 and enters Warps, but is left out of Neighborhood.
                cell.Neighborhood = s.JumpDistance > 0f ? [.. jumps, .. adjacency] : adjacency.ToArray();
            }
        }
        return grid;
    }

    private static void CopyFlags(Graph cell, Graph o, PathFinder.Settings s)
    {
        // Flags a case does not copy keep the new cell's defaults, so each type carries only what
        // is listed for it.
        switch (s.Type)
        {
            case PathFinder.MoveType.Free:
                cell.IsFree = o.IsFree && (s.UseLinks || !o.IsLinked);
                break;
            case PathFinder.MoveType.Walk:
                cell.IsLinked = o.IsLinked;
                cell.IsIsolate = o.IsIsolate;
                cell.IsHorizontal = o.IsHorizontal;
                cell.IsVertical = o.IsVertical;
                // With links in use, a linked cell is walkable even if the base cell is neither
                // horizontal nor free.
                cell.IsFree = s.UseLinks ? (o.IsHorizontal && o.IsFree) || o.IsLinked : o.IsHorizontal && o.IsFree;
                break;
            case PathFinder.MoveType.Fly:
                cell.NormalizeMin = o.NormalizeMin;
                cell.IsFree = o.IsFree && (s.UseLinks || !o.IsLinked);
                break;
            case PathFinder.MoveType.Crawl:
                cell.NormalizeMin = o.NormalizeMin;
                cell.IsHorizontal = o.IsHorizontal;
                cell.IsVertical = o.IsVertical;
                // Unlike Walk, a linked cell must also be free here; the link only lifts the
                // demand for a zero NormalizeMin.
                cell.IsFree = s.UseLinks
                    ? o.IsFree && (o.IsLinked || o.NormalizeMin == 0f)
                    : o.IsFree && o.NormalizeMin == 0f;
                break;
        }
    }

    /// <summary>What identifies a derived grid; the jump distance is compared exactly.</summary>
    private readonly record struct GraphKey(PathFinder.MoveType Type, bool UseLinks, float JumpDistance, int Height);

    /// <summary>The raw flags last written to one cell by a cell change.</summary>
    private sealed class CellOverride
    {
        public bool IsFree { get; set; }

        /// <summary>
        /// Null means no change has written this flag, so ApplyTo leaves the derived value alone.
        /// </summary>
        public bool? IsHorizontal { get; set; }

        public bool? IsIsolate { get; set; }

        public void ApplyTo(Graph cell)
        {
            cell.IsFree = IsFree;
            if (IsHorizontal is { } horizontal)
                cell.IsHorizontal = horizontal;
            if (IsIsolate is { } isolate)
                cell.IsIsolate = isolate;
        }
    }
}
