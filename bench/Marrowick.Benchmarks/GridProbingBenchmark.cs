using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// Building the navigation grid of the largest shipped level: the probing build (a probe per cell, the
/// physics asked per cell, nine passes) against reading the same grid from its baked file (the baseline),
/// so the ratio is what a level without a grid file costs at load.
/// </summary>
[MemoryDiagnoser]
public class GridProbingBenchmark
{
    private HeadlessHost _host = null!;
    private BattleSceneGraphBuilder _builder = null!;

    /// <summary>The scene probed, the one with the most cells.</summary>
    public string Scene { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        Scene = GridBake.SceneNames(content)
            .OrderByDescending(s => File.ReadAllText(Path.Combine(content, "Data", "Fields", s + ".txt")).Length)
            .First();
        _host = new HeadlessHost(new RuntimeOptions { ContentRoot = content, InMemoryPreferences = true, LogSink = new NullSink() });
        SceneDocumentLoader.Install(_host.Runtime);
        BattleSceneGraphBuilder.RegisterProbeTemplate(_host.Runtime);
        _host.Runtime.Scenes.LoadNow(Scene);
        _host.Step();
        _builder = BattleSceneGraphBuilder.Instance ?? throw new InvalidOperationException($"{Scene} has no grid builder.");
        LoadFromFile();
        if (!_builder.IsLoaded)
            throw new InvalidOperationException($"{Scene} has no usable grid file.");
        var baked = _builder.Save()!.Value.Text;
        CreateGraphs();
        if (_builder.Save()!.Value.Text != baked)
            throw new InvalidOperationException($"Probing {Scene} does not give its baked grid.");
    }

    [Benchmark(Baseline = true)]
    public int LoadFromFile()
    {
        _builder.IsLoaded = false;
        _builder.UpdateGraphsCurrent(false, false);
        return _builder.GraphsOriginalList.Count;
    }

    [Benchmark]
    public int CreateGraphs()
    {
        _builder.UpdateGraphsCurrent(true, true);
        return _builder.GraphsOriginalList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class NullSink : ILogSink
    {
        public void Write(LogEntry entry)
        {
        }
    }
}
