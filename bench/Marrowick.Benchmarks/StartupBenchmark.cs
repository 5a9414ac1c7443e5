using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// Start-up to the home scene, headless, on a fresh data folder (a new profile, the agreement accepted)
/// and on a folder with a profile, against loading the static data alone (the baseline) in the same run.
/// </summary>
[MemoryDiagnoser]
// One invocation per iteration for all three, so the fresh folder of each start and the ratios share one job.
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class StartupBenchmark
{
    private string _existing = null!;
    private string _fresh = null!;

    [GlobalSetup]
    public void Setup()
    {
        _existing = BenchFolders.New();
        using var host = BenchFolders.HomeHost(_existing);
        Ironvale.Program.Setup(host.Runtime);
        host.Step();
        AcceptAgreement(host);
        RunToHome(host);
        host.Runtime.Quit();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchFolders.Delete(_existing);

    [IterationSetup(Target = nameof(FreshProfileToHome))]
    public void NewFolder() => _fresh = BenchFolders.New();

    [IterationCleanup(Target = nameof(FreshProfileToHome))]
    public void DropFolder() => BenchFolders.Delete(_fresh);

    [Benchmark(Baseline = true)]
    public int StaticDataOnly()
    {
        using var host = BenchFolders.HomeHost(_existing);
        return ProviderManager.Instance!.ProviderController!.StageProvider.ItemList.Count;
    }

    [Benchmark]
    public long FreshProfileToHome()
    {
        using var host = BenchFolders.HomeHost(_fresh);
        Ironvale.Program.Setup(host.Runtime);
        host.Step();
        AcceptAgreement(host);
        return RunToHome(host);
    }

    [Benchmark]
    public long ExistingProfileToHome()
    {
        using var host = BenchFolders.HomeHost(_existing);
        Ironvale.Program.Setup(host.Runtime);
        return RunToHome(host);
    }

    private static void AcceptAgreement(HeadlessHost host) =>
        (WindowManager.Instance!.Get<WindowAgreement>() ?? throw new InvalidOperationException("No agreement shown.")).OnClick();

    private static long RunToHome(HeadlessHost host)
    {
        host.RunUntil(() => SceneManager.IsExist && SceneManager.Instance!.CurrentScene == App.HomeSceneName && !SceneManager.Instance.IsLoading, "the home scene", 600);
        return host.Runtime.Clock.FrameCount;
    }
}
