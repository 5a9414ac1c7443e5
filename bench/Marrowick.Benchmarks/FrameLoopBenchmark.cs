using BenchmarkDotNet.Attributes;
using Duskwater.Engine;

namespace Duskwater.Benchmarks;

/// <summary>
/// Cost of one engine frame with N active components that each do a little work per frame,
/// against the same work called from a plain list (the baseline) in the same run.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost _host = null!;
    private List<Spinner> _plain = null!;

    [Params(1_000, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true, LogSink = new NullSink() });
        _plain = [];
        for (var i = 0; i < Components; i++)
        {
            var go = new GameObject($"Spinner {i}");
            _plain.Add(go.AddComponent<Spinner>());
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        var sum = 0f;
        foreach (var s in _plain)
            sum += s.Tick(1f / 60f);
        return sum;
    }

    [Benchmark]
    public void EngineFrame() => _host.Step();

    public sealed class Spinner : Component
    {
        private float _angle;

        public float Tick(float dt)
        {
            _angle = (_angle + dt * 90f) % 360f;
            return _angle;
        }

        protected override void Update() => Tick(Runtime.Clock.DeltaTime);
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogEntry entry) { }
    }
}
