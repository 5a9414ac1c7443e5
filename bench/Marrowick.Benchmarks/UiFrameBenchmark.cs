using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One frame of the home screen in steady state (update, layout, and drawing the canvases into a
/// target that draws nothing), against a frame of an empty runtime (the baseline) in the same run.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private string _folder = null!;
    private HeadlessHost _home = null!;
    private HeadlessHost _empty = null!;
    private NullDraw2D _draw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true, LogSink = new NullSink() });
        _folder = BenchFolders.New();
        _home = BenchFolders.HomeHost(_folder);
        Ironvale.Program.Setup(_home.Runtime);
        _home.Step();
        (WindowManager.Instance!.Get<WindowAgreement>() ?? throw new InvalidOperationException("No agreement shown.")).OnClick();
        _home.RunUntil(() => SceneManager.IsExist && SceneManager.Instance!.CurrentScene == App.HomeSceneName && !SceneManager.Instance.IsLoading, "the home scene", 600);
        // Let tweens and the first layouts settle.
        _home.Step(300);
        _draw = new NullDraw2D(_home.Runtime.Screen.Width, _home.Runtime.Screen.Height);
        HomeFrame();
        if (_draw.Calls == 0)
            throw new InvalidOperationException("The home screen drew nothing.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _home.Dispose();
        _empty.Dispose();
        BenchFolders.Delete(_folder);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step();

    [Benchmark]
    public void HomeFrame()
    {
        _home.Step();
        _home.Runtime.Ui.Draw(_draw);
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogEntry entry) { }
    }
}
