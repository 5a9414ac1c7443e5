using System.Globalization;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>The projectiles in flight of a battle benchmark's arena, printed in its set-up so every run shows the figure it measured.</summary>
internal static class BenchProjectiles
{
    public const int SampleFrames = 120;

    /// <summary>The battle seed of every arena, so that runs compare the same fight (path answers still come when the pool is done).</summary>
    public const int Seed = 2727;

    /// <summary>Projectiles in flight per unit on the field: about 150 at 40, the share the arenas hold.</summary>
    public const double PerUnit = ArenaFireRate.InFlightPerUnit;

    /// <summary>
    /// Steps <paramref name="host"/> <see cref="SampleFrames"/> frames, prints the mean in flight
    /// and fails when it is under half of <paramref name="expected"/> or over half as much again: an
    /// arena that stopped firing, or stopped holding fire, would measure a frame other than its name says.
    /// </summary>
    public static double Report(HeadlessHost host, string name, double expected, bool check = true)
    {
        var sum = 0L;
        var samples = 0;
        for (var i = 0; i < SampleFrames; i++)
        {
            host.Step();
            if (i % 4 == 0)
            {
                sum += ProjectilesInFlight.Count(host.Runtime);
                samples++;
            }
        }
        var mean = (double)sum / samples;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {name}: {mean:0} projectiles in flight (expected about {expected:0})"));
        if (check && (mean < expected / 2 || mean > expected * 1.5))
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{name}: {mean:0} projectiles in flight, expected about {expected:0}."));
        return mean;
    }

    /// <summary>
    /// The same figure after the measured frames (a measured arena has run on for thousands of them;
    /// the others are as the set-up left them), printed from the benchmark's clean-up.
    /// </summary>
    public static void ReportAfterRun(IEnumerable<(HeadlessHost Host, string Name, int Units)> arenas)
    {
        foreach (var (host, name, units) in arenas)
            Report(host, name + " after the run", units * PerUnit, false);
    }
}
