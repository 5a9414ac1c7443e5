/*
 * Passes the arguments to BenchmarkDotNet's switcher, unless the first is --arena-growth, which
 * runs ArenaGrowth instead.
 */
using BenchmarkDotNet.Running;

namespace Duskwater.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Marrowick.Benchmarks -- --filter '*'
    public static void Main(string[] args)
    {
        if (args is ["--arena-growth", ..])
        {
            // A second argument replaces 300; text that is no integer throws.
            ArenaGrowth.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
