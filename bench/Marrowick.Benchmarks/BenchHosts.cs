using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>The headless hosts of one benchmark class, each on a data folder of its own; disposed and deleted together in the cleanup.</summary>
internal sealed class BenchHosts : IDisposable
{
    private readonly List<(HeadlessHost Host, string Folder)> _made = [];

    /// <summary>A new host; with <paramref name="home"/>, one whose first start goes to the home screen (<see cref="BenchFolders.HomeHost"/>).</summary>
    public HeadlessHost New(bool home = false)
    {
        var folder = BenchFolders.New();
        var host = home ? BenchFolders.HomeHost(folder) : BenchFolders.Host(folder);
        _made.Add((host, folder));
        return host;
    }

    /// <summary>
    /// A new host running the enemy arena of <paramref name="enemies"/> under the benchmarks' fixed
    /// seed, stepped past its spawns, first paths and first volleys; prints its shots in flight.
    /// </summary>
    public HeadlessHost Arena(int enemies)
    {
        var host = New();
        GameContext.Of(host.Runtime).FixedBattleSeed = BenchProjectiles.Seed;
        EnemyBattleArena.Build(host.Runtime, enemies);
        MovementLevel.AddCamera(host.Runtime);
        host.Step(240);
        BenchProjectiles.Report(host, $"ArenaFrameWith{enemies}Enemies", enemies * BenchProjectiles.PerUnit);
        return host;
    }

    /// <summary>One frame of each host in turn.</summary>
    public static void StepEach(HeadlessHost[] hosts)
    {
        foreach (var host in hosts)
            host.Step();
    }

    public void Dispose()
    {
        foreach (var (host, folder) in _made)
        {
            host.Dispose();
            BenchFolders.Delete(folder);
        }
        _made.Clear();
    }
}
