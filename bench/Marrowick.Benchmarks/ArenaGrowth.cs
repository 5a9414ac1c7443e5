using System.Diagnostics;
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Benchmarks;

/// <summary>
/// The battle frame's growth with the crowd, as ratios from one run: the arenas of 10, 40 and 100
/// enemies of <see cref="BattleFrameBenchmark"/> stepped in turn, a few frames each, so that a change
/// of load on a shared machine falls on all three alike (one benchmark after another can measure the
/// same build at 2.5 and at 3.6 times). Then the same with the caches emptied before every frame: a
/// frame that grows no faster than its work there, but does when warm, grows by its working set.
/// </summary>
internal static class ArenaGrowth
{
    private static readonly int[] _sizes = [10, 40, 100];
    // Larger than the machine's last-level cache, so every frame starts cold.
    private const int FlushBytes = 64 << 20;

    // dotnet bench/Marrowick.Benchmarks/bin/Release/net10.0/Marrowick.Benchmarks.dll --arena-growth [rounds]
    public static void Run(int rounds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rounds);
        using var hosts = new BenchHosts();
        var arenas = _sizes.Select(hosts.Arena).ToArray();
        Report("warm", Measure(arenas, rounds, null));
        Report($"cold ({FlushBytes >> 20} MB read before each frame)", Measure(arenas, rounds, new byte[FlushBytes]));
    }


    // The median frame of each arena, in microseconds, over rounds of a few frames each in turn.
    private static double[] Measure(HeadlessHost[] arenas, int rounds, byte[]? flush)
    {
        const int framesPerRound = 5;
        var samples = arenas.Select(_ => new List<double>(rounds)).ToArray();
        for (var r = 0; r < rounds; r++)
        {
            for (var a = 0; a < arenas.Length; a++)
            {
                var ticks = 0L;
                for (var f = 0; f < framesPerRound; f++)
                {
                    if (flush is not null)
                        Touch(flush);
                    var start = Stopwatch.GetTimestamp();
                    arenas[a].Step();
                    ticks += Stopwatch.GetTimestamp() - start;
                }
                samples[a].Add(ticks * 1e6 / Stopwatch.Frequency / framesPerRound);
            }
        }
        return samples.Select(Median).ToArray();
    }

    private static void Touch(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i += 64)
            bytes[i]++;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void Report(string title, double[] medians)
    {
        var sizes = string.Join(", ", _sizes.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n}: {medians[i]:0} us")));
        Console.WriteLine($"// Arena frame, {title}: {sizes}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"//   40/10 {medians[1] / medians[0]:0.00} (linear 4.00), 100/40 {medians[2] / medians[1]:0.00} (linear 2.50, goal at most 2.70)"));
    }
}
