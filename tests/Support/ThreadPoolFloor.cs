using System.Runtime.CompilerServices;

namespace Duskwater.Testing;

/// <summary>
/// The suite runs many tests at once, and several block a pool thread while they step frames; the
/// game's own background work (a time query, a path search) then waited behind them for the pool to
/// grow, one thread every half second, and a test gave up on a result the game would have had at once.
/// </summary>
internal static class ThreadPoolFloor
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        var floor = Math.Max(64, Environment.ProcessorCount * 4);
        ThreadPool.SetMinThreads(Math.Max(workers, floor), Math.Max(io, floor));
    }
}
