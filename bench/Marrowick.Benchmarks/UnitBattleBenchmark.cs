using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One headless frame of a battle of 10, 40 and 100 units, two teams facing each other across an
/// open floor, each unit firing its pistol at a unit of the other team through <c>StartUse</c> as
/// soon as it is ready (cooling faster than the shipped pistol, so about 150 shots are in flight at
/// 40; the set-up prints the figure), against the empty engine frame in the same run; and one spawn, kill and pool
/// cycle of a unit. Goal: under 2 ms a frame at 40, growing linearly, and no allocation per frame
/// once warm. The same 40 and 100 units split into worlds of at most 40, one frame of each, show what
/// the larger world adds by its size alone: a world whose units do not meet costs no less.
/// </summary>
[MemoryDiagnoser]
public class UnitBattleBenchmark
{
    private readonly BenchHosts _hosts = new();
    private HeadlessHost _empty = null!;
    private HeadlessHost _ten = null!;
    private HeadlessHost _forty = null!;
    private HeadlessHost _hundred = null!;
    private HeadlessHost[] _fourTens = null!;
    private HeadlessHost[] _fortyFortyTwenty = null!;
    private HeadlessHost _cycleHost = null!;
    private IBattleSceneUnitFactory _factory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = _hosts.New();
        _empty.Step(10);
        _ten = Battle(10);
        _forty = Battle(40);
        _hundred = Battle(100);
        _fourTens = [Battle(10), Battle(10), Battle(10), Battle(10)];
        _fortyFortyTwenty = [Battle(40), Battle(40), Battle(20)];
        _cycleHost = _hosts.New();
        var controller = UnitBattleArena.Field(_cycleHost.Runtime);
        _factory = controller.UnitsFactory!;
        controller.Subscribe<BattleSceneUnitDeathEvent>(e => _factory.ToPool((BattleSceneUnit)e.Unit));
        SpawnDiePool();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchProjectiles.ReportAfterRun([(_ten, "Units10", 10), (_forty, "Units40", 40), (_hundred, "Units100", 100)]);
        _hosts.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step();

    [Benchmark]
    public void Units10() => _ten.Step();

    [Benchmark]
    public void Units40() => _forty.Step();

    [Benchmark]
    public void Units100() => _hundred.Step();

    [Benchmark]
    public void Units40InFourWorldsOf10() => BenchHosts.StepEach(_fourTens);

    [Benchmark]
    public void Units100InWorldsOf40And40And20() => BenchHosts.StepEach(_fortyFortyTwenty);

    /// <summary>
    /// A unit out of its pool (with a new weapon: the old one went with its owner's death), killed,
    /// removed at once and pooled again, and the frame that carries out the deferred destroys.
    /// </summary>
    [Benchmark]
    public void SpawnDiePool()
    {
        var unit = _factory.InstantUnit(UnitBattleArena.UnitId, new Vector3(0f, 0f, 0f), null)!;
        unit.TakeDamage(unit.MaxHealth + 1, false);
        unit.DestroyItemSelf();
        _cycleHost.Step();
    }

    private HeadlessHost Battle(int count)
    {
        var host = _hosts.New();
        // One seed for every run, so runs compare the same fight (spread and muzzles are drawn from it).
        GameContext.Of(host.Runtime).FixedBattleSeed = BenchProjectiles.Seed;
        UnitBattleArena.Build(host.Runtime, count);
        // Long enough for every pooled projectile to have flown once: a first flight grows its trail's
        // points and wakes its hit effect, so what is measured after is the warm frame.
        host.Step(3000);
        BenchProjectiles.Report(host, $"Units{count}", count * BenchProjectiles.PerUnit);
        return host;
    }
}
