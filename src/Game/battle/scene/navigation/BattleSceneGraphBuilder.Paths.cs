namespace Duskwater.Ironvale;

public sealed partial class BattleSceneGraphBuilder
{
    /// <summary>
    /// A path on the profile's derived grid between the cells at the coordinates of <paramref name="from"/>
    /// and <paramref name="to"/> (cells of any grid), without the start and with the goal; empty when the
    /// goal is the start or out of reach. Clears the caller's worth array (at least grid-sized) first.
    /// Called from worker tasks: the lock is held from fetching the grid to the end of the search, so cell
    /// changes wait for it, and two searches sharing one worth array never overlap.
    /// </summary>
    public List<Graph> GetPath(Graph from, Graph to, PathFinder.Settings settings, GraphWorth[,] worth) => GetPath(from, to, settings, worth, []);

    /// <summary>The path as above, written into <paramref name="into"/> (emptied first), which it returns.</summary>
    public List<Graph> GetPath(Graph from, Graph to, PathFinder.Settings settings, GraphWorth[,] worth, List<Graph> into)
    {
        lock (_lock)
        {
            var grid = GetGraphBySettings(settings);
            for (var x = 0; x < SizeX; x++)
                for (var y = 0; y < SizeY; y++)
                    (worth[x, y] ??= new GraphWorth()).Clear();
            return PathFinder.FindPath(grid, grid[from.X, from.Y], grid[to.X, to.Y], settings, worth, into);
        }
    }
}
