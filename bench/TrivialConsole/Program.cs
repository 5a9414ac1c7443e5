/*
 * Prints its argument count and exits with 0.
 */
namespace Duskwater.Benchmarks.Trivial;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine($"Started with {args.Length} arguments.");
        return 0;
    }
}
