using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One frame of a running tutorial battle with six live enemies on the field (the spawner, the HUD,
/// the battle texts and the units all at work), and one frame of the enemy arena with 10, 40 and 100
/// shipped enemies chasing an invincible gunner and every shooter firing as soon as it can, in
/// quicker volleys than the shipped rows so that about 150 shots are in flight at 40 (AI, paths,
/// bars, flashes and shots all running; the set-up prints the figure), against one frame of an empty scene (the baseline) in
/// the same run. The allocated bytes per frame are each battle's steady-state garbage. Goal: the
/// arena's cost above the empty frame grows linearly with its enemies. The same 40 and 100 enemies
/// split into arenas of at most 40, one frame of each, show what the larger arena adds by its size
/// alone: arenas whose enemies do not meet cost no less.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    public const int LiveEnemies = 6;

    private string _folder = null!;
    private HeadlessHost _empty = null!;
    private HeadlessHost _battle = null!;
    private readonly BenchHosts _arenas = new();
    private HeadlessHost _ten = null!;
    private HeadlessHost _forty = null!;
    private HeadlessHost _hundred = null!;
    private HeadlessHost[] _fourTens = null!;
    private HeadlessHost[] _fortyFortyTwenty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost(new RuntimeOptions { InMemoryPreferences = true });
        _empty.Runtime.Scenes.Register("empty", _ => HomeScene.CreateCamera());
        _empty.Runtime.Scenes.LoadNow("empty");
        _empty.Step(10);

        _folder = BenchFolders.New();
        _battle = BenchFolders.Host(_folder);
        var options = LaunchOptions.Parse(["--debug", "--battle", "Tutorial", "0", "1"], out _)!;
        Ironvale.Program.Setup(_battle.Runtime, options);
        _battle.RunUntil(() => _battle.Runtime.FindObjectOfType<BattleSceneController>() is { State: BattleSceneStateType.InProgress }, "the fight under way", 1200);
        var controller = _battle.Runtime.FindObjectOfType<BattleSceneController>()!;
        controller.Player!.SetState(UnitStateType.IsInvincible, true, true);
        for (var i = 0; i < 60; i++)
        {
            WindowManager.Instance?.Get<WindowBattleSceneLevelUp>()?.Close();
            _battle.Step();
        }
        var spawner = controller.Spawner!;
        for (var i = 0; spawner.Units.Count < LiveEnemies && i < LiveEnemies; i++)
            controller.UnitsFactory!.InstantUnit("unit_zombie_walker_1", new Vector3(-4f + i * 1.5f, 0.25f, 0f), null);
        if (spawner.Units.Count < LiveEnemies)
            throw new InvalidOperationException($"Only {spawner.Units.Count} enemies live.");
        // Past the first frames of the new units, so what is measured is the steady state.
        _battle.Step(120);
        _ten = _arenas.Arena(10);
        _forty = _arenas.Arena(40);
        _hundred = _arenas.Arena(100);
        _fourTens = [_arenas.Arena(10), _arenas.Arena(10), _arenas.Arena(10), _arenas.Arena(10)];
        _fortyFortyTwenty = [_arenas.Arena(40), _arenas.Arena(40), _arenas.Arena(20)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchProjectiles.ReportAfterRun([(_ten, "ArenaFrameWith10Enemies", 10), (_forty, "ArenaFrameWith40Enemies", 40), (_hundred, "ArenaFrameWith100Enemies", 100)]);
        _empty.Dispose();
        _battle.Dispose();
        BenchFolders.Delete(_folder);
        _arenas.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => _empty.Step();

    [Benchmark]
    public void BattleFrameWithSixEnemies() => _battle.Step();

    [Benchmark]
    public void ArenaFrameWith10Enemies() => _ten.Step();

    [Benchmark]
    public void ArenaFrameWith40Enemies() => _forty.Step();

    [Benchmark]
    public void ArenaFrameWith100Enemies() => _hundred.Step();

    [Benchmark]
    public void ArenaFramesWith40EnemiesInFourArenasOf10() => BenchHosts.StepEach(_fourTens);

    [Benchmark]
    public void ArenaFramesWith100EnemiesInArenasOf40And40And20() => BenchHosts.StepEach(_fortyFortyTwenty);
}
