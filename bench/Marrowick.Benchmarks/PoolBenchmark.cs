using BenchmarkDotNet.Attributes;
using Duskwater.Common;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// 1,000 shots' worth of projectile objects: taken from a pool and put back, against made from the
/// default projectile template and destroyed (the baseline) in the same run. The memory column shows
/// what a cycle allocates; the pooled cycle allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private const int Cycles = 1_000;

    private HeadlessHost _host = null!;
    private Prefab _template = null!;
    private Pool _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true, LogSink = new NullSink() });
        var runtime = _host.Runtime;
        BattleTemplates.Register(runtime);
        _template = runtime.Resources.Load<Prefab>(BattleTemplates.DefaultAmmoPath)!;
        _pool = Pool.CreatePool(runtime, "bench");
        _pool.Initialize<BattleSceneAmmo>(1, _template);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Cycles)]
    public void InstantiateAndDestroy()
    {
        var runtime = _host.Runtime;
        for (var i = 0; i < Cycles; i++)
            runtime.Instantiate(_template).DestroyImmediate();
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public void FromPoolAndToPool()
    {
        for (var i = 0; i < Cycles; i++)
            _pool.ToPool(_pool.FromPool<BattleSceneAmmo>()!);
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogEntry entry) { }
    }
}
