using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One frame over the home screen with the ability reels, the roulette wheel and the extra-loot
/// reels open: spinning (a spin far longer than the run), against the same windows landed and idle
/// (the baseline), in the same run. The goal is no allocation per spinning frame.
/// </summary>
[MemoryDiagnoser]
public class BattleOfferFrameBenchmark
{
    private readonly BenchHosts _hosts = new();
    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(Idle))]
    public void SetupIdle() => Setup(spin: false);

    [GlobalSetup(Target = nameof(Spinning))]
    public void SetupSpinning() => Setup(spin: true);

    private void Setup(bool spin)
    {
        _host = _hosts.New(home: true);
        Ironvale.Program.Setup(_host.Runtime);
        _host.Step();
        WindowManager.Instance!.Get<WindowAgreement>()!.OnClick();
        _host.RunUntil(() => WindowManager.Instance!.IsOpen<WindowHome>(), "the home window", 600);
        BattleWindowTemplates.Register(_host.Runtime);
        var run = new Ironvale.Dto.GameData("stage_0", 0, 10);
        run.Save();
        var windows = WindowManager.Instance!;
        var choice = windows.Show<WindowBattleSceneLevelUp>()!;
        choice.Initialize(null, null, 1, false);
        var roulette = windows.Show<WindowBattleSceneRoulette>()!;
        roulette.Initialize(null, 0, WindowBattleSceneRoulette.RouletteMode.Lucky, 0f, null);
        var loot = windows.Show<WindowBattleSceneGameEndExtraLoot>()!;
        loot.Initialize("stage_0", null);
        // Everything lands first; the spinning case then starts spins that outlast the run.
        _host.Step(400);
        if (!spin)
            return;
        var pool = choice.Reels.Where(r => r.Selected is not null).Select(r => r.Selected!).ToList();
        foreach (var reel in choice.Reels.Where(r => r.GameObject.ActiveSelf))
            reel.StartRoutine(reel.Roll(1e7f, null));
        roulette.StartRoutine(roulette.Roll(1e7f, null));
        foreach (var reel in loot.Reels.Values)
            reel.StartRoutine(reel.Roll(1e7f, null));
        _host.Step(120);
        if (pool.Count == 0 || !choice.Reels.Any(r => r.IsBusy))
            throw new InvalidOperationException("The reels are not spinning.");
    }

    [GlobalCleanup]
    public void Cleanup() => _hosts.Dispose();

    [Benchmark(Baseline = true)]
    public void Idle() => _host.Step();

    [Benchmark]
    public void Spinning() => _host.Step();
}
