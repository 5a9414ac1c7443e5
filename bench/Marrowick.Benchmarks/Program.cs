using BenchmarkDotNet.Running;

namespace Duskwater.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Marrowick.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
