namespace Duskwater.Ironvale;

/// <summary>Grid operations the AI shares.</summary>
public static class AiHelper
{
    /// <summary>
    /// A random free cell of the whole grid, or none when no cell is free. Runs at once on the caller's
    /// thread; from and settings are kept for callers that pass them.
    /// </summary>
    public static Graph? GetRandomPathAsync(Graph[,] graphs, Graph? from, PathFinder.Settings? settings)
    {
        ArgumentNullException.ThrowIfNull(graphs);
        var free = new List<Graph>();
        for (var x = 0; x < graphs.GetLength(0); x++)
            for (var y = 0; y < graphs.GetLength(1); y++)
                if (graphs[x, y] is { IsFree: true } cell)
                    free.Add(cell);
        if (free.Count == 0)
            return null;
        var random = BattleScope.Current?.Random ?? Duskwater.Engine.GameRuntime.Current?.Random ?? new Duskwater.Engine.RandomSource();
        return free.RandomElement(random);
    }
}
