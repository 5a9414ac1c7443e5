namespace Duskwater.Ironvale;

/// <summary>Grid operations the AI shares.</summary>
public static class AiHelper
{
    /// <summary>
    /// A random free cell of the whole grid, or none when no cell is free, drawn from
    /// <paramref name="random"/> (a battle passes its own; else the runtime's). Runs at once on the
    /// caller's thread; from and settings are kept for callers that pass them.
    /// </summary>
    public static Graph? GetRandomPathAsync(Graph[,] graphs, Graph? from, PathFinder.Settings? settings, Duskwater.Engine.RandomSource? random = null)
    {
        ArgumentNullException.ThrowIfNull(graphs);
        var free = new List<Graph>();
        for (var x = 0; x < graphs.GetLength(0); x++)
            for (var y = 0; y < graphs.GetLength(1); y++)
                if (graphs[x, y] is { IsFree: true } cell)
                    free.Add(cell);
        if (free.Count == 0)
            return null;
        return free.RandomElement(random ?? Duskwater.Engine.GameRuntime.Current?.Random ?? new Duskwater.Engine.RandomSource());
    }
}
