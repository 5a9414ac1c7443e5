/*
 * Times two built executables from launch to exit, one new process per invocation. Setup first
 * checks that both exist, then runs the game inside the benchmark process on a new data folder
 * until the home scene is loaded, so the measured game launches start from that folder's state.
 * Both benchmarks go through Run, which throws on a failed launch instead of letting it count as a
 * timing. Cleanup deletes the shared folder.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// A whole process: the built game run headless for one frame on a profile whose agreement is accepted,
/// against a trivial console app (the baseline) started the same way, from the solution's Release build.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class ProcessStartupBenchmark
{
    private string _folder = null!;
    private string _game = null!;
    private string _trivial = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        _game = Path.Combine(root, "src", "Game", "bin", "Release", "net10.0", "Marrowick");
        _trivial = Path.Combine(root, "bench", "TrivialConsole", "bin", "Release", "net10.0", "TrivialConsole");
        foreach (var exe in new[] { _game, _trivial })
            if (!File.Exists(exe))
                throw new InvalidOperationException($"Build the solution in Release first: {exe} is missing.");
        _folder = BenchFolders.New();
        // Disposed when Setup returns, so this host is gone before a measured process opens the
        // same folder.
        using var host = BenchFolders.HomeHost(_folder);
        // Qualified because plain Program would bind to the class in this namespace.
        Ironvale.Program.Setup(host.Runtime);
        host.Step();
        (WindowManager.Instance!.Get<WindowAgreement>() ?? throw new InvalidOperationException("No agreement shown.")).OnClick();
        host.RunUntil(() => SceneManager.IsExist && SceneManager.Instance!.CurrentScene == App.HomeSceneName && !SceneManager.Instance.IsLoading, "the home scene", 600);
        host.Runtime.Quit();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchFolders.Delete(_folder);

    [Benchmark(Baseline = true)]
    public int TrivialConsole() => Run(_trivial, "--headless", "--frames", "1");

    [Benchmark]
    public int GameHeadlessOneFrame() => Run(_game, "--headless", "--frames", "1", "--data-dir", _folder);

    private static int Run(string exe, params string[] args)
    {
        // Error lines stay on the benchmark's console; the log lines are read here.
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{exe} did not start.");
        // Read to the end before waiting: a child that fills the output pipe blocks until someone
        // reads it, and would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{exe} exited with {process.ExitCode}: {output}");
        return output.Length;
    }

    private static string RepositoryRoot()
    {
        // Climbs one parent at a time, so the depth of the output folder does not matter; Parent
        // is null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marrowick.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("The solution folder was not found above " + AppContext.BaseDirectory);
    }
}
