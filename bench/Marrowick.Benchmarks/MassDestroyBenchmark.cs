using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Duskwater.Engine;

namespace Duskwater.Benchmarks;

/// <summary>
/// Destroying N objects at once (each with a child, a per-frame component, a routine and a delayed
/// call; every other one with a collider and a rigid body) and running the frame that tears them
/// down, as roots or all under one parent. Linear work makes the 10,000 case about ten times the 1,000 case.
/// </summary>
[MemoryDiagnoser]
// A fresh set of objects for each measured destroy.
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class MassDestroyBenchmark
{
    private HeadlessHost _host = null!;
    private readonly List<GameObject> _objects = [];

    [Params(1_000, 10_000)]
    public int Objects { get; set; }

    [Params(false, true)]
    public bool SharedParent { get; set; }

    [GlobalSetup]
    public void Setup() => _host = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true, LogSink = new NullSink() });

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void Build()
    {
        _objects.Clear();
        var parent = SharedParent ? new GameObject("Units").Transform : null;
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject($"Unit {i}", parent);
            go.Transform.Position = new Vector3(i % 100 * 2f, i / 100 * 2f, 0f);
            _ = new GameObject("Part", go.Transform).AddComponent<Ticker>();
            var ticker = go.AddComponent<Ticker>();
            ticker.StartRoutine(Waiting());
            ticker.Invoke(() => { }, 1000f);
            if (i % 2 == 0)
            {
                go.AddComponent<BoxCollider>();
                go.AddComponent<Rigidbody>().UseGravity = false;
            }
            _objects.Add(go);
        }
        _host.Step();
    }

    [Benchmark]
    public int DestroyAll()
    {
        foreach (var go in _objects)
            _host.Runtime.Destroy(go);
        _host.Step();
        return _host.Runtime.ComponentCount;
    }

    private static System.Collections.IEnumerator Waiting()
    {
        while (true)
            yield return null;
    }

    public sealed class Ticker : Component
    {
        public int Frames { get; private set; }

        protected override void Update() => Frames++;
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogEntry entry) { }
    }
}
