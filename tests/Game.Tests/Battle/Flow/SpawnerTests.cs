/*
 * Runs the wave spawner on a bare battle rig, with units, waves and spawn points made by the
 * tests. Points go in first, because the spawner collects them when it is set up; Start then
 * initializes it, selects wave 0 and publishes the start event, which already ticks once. After
 * that the tests call Tick by hand and kill units to move the waves on. Two event subscriptions
 * fill the lists of spawned unit ids and ended waves, which most checks read.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.World;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The wave spawner on a small field of its own: points placed by the test, waves and units made for it.</summary>
public sealed class SpawnerTests : IDisposable
{
    private const string Walker = "sp_walker";
    private const string Boss = "sp_boss";
    private const string Flyer = "sp_flyer";

    private readonly BattleRig _rig = new();
    private readonly Static.Stage _stage = new() { Id = "sp_stage", Type = StageType.Usual, Player = "sp_player" };
    private readonly List<string> _spawned = [];
    private readonly List<Static.StageLevel> _endedWaves = [];
    private BattleFieldSceneSpawner? _spawner;

    public SpawnerTests()
    {
        // The units differ in type and move type, which decide the boss handling and the choice of
        // spawn point. Health of 10 is enough, as Kill sets it to zero directly.
        foreach (var (id, type, move) in new[] { (Walker, UnitType.Normal, UnitMoveType.Walk), (Boss, UnitType.Boss, UnitMoveType.Walk), (Flyer, UnitType.Normal, UnitMoveType.Fly) })
            UnitProvider.Instance.ItemList.Add(new Static.Unit { Id = id, Model = BattleRig.UnitModel, Type = type, MoveType = move, Health = 10, AvailableStates = [true, false, true, false] });
        // The player's model is built by code under the template path its unit data names, so no
        // prefab is needed.
        _rig.Runtime.Resources.RegisterTemplate(UnitProvider.TemplateFolder + "sp_player", (rt, parent) => BattleRig.BuildUnit(rt, parent, "sp_player", player: true).GameObject);
        UnitProvider.Instance.ItemList.Add(new Static.Unit { Id = "sp_player", Model = "sp_player", Type = UnitType.Player, Health = 50 });
        // Subscribed before any spawner exists, so the spawn made by the start itself is recorded
        // too.
        _rig.Controller.Subscribe<BattleSceneUnitSpawnEvent>(e => _spawned.Add(e.Unit.Data?.Id ?? "?"));
        _rig.Controller.Subscribe<BattleSceneEndWaveEvent>(e => _endedWaves.Add(e.Wave));
        // At -1 the frame rate guard holds nothing back; the guard's own test raises it to
        // int.MaxValue to make it act.
        SettingsProvider.Instance.Settings.FpsLimit5 = -1;
    }

    private BattleFieldSceneSpawner Spawner => _spawner ?? throw new InvalidOperationException("No spawner yet.");

    /// <summary>
    /// Must be called before Start for the spawner to know the point; a point added later needs
    /// Refresh.
    /// </summary>
    private BattleFieldSpawnerPoint Point(BattleFieldSpawnerPoint.PointType type, float delay = 0f, float x = 0f)
    {
        var go = new GameObject(_rig.Runtime, "point_" + type);
        go.Transform.Position = new Vector3(x, 2f, 0f);
        var point = go.AddComponent<BattleFieldSpawnerPoint>();
        point.Type = type;
        point.SpawnDelay = delay;
        return point;
    }

    /// <summary>The spawner, made after the points it collects, on the given waves, wave 0 current and the fight started.</summary>
    private BattleFieldSceneSpawner Start(params Static.StageLevel[] waves)
    {
        // The order matters: Initialize hands over the waves that InitializeWave picks from, and
        // the start event comes last because it spawns at once. A test that expects three units
        // therefore calls Tick twice.
        _spawner = new GameObject(_rig.Runtime, "spawner").AddComponent<BattleFieldSceneSpawner>();
        _spawner.Initialize(_rig.Controller, _stage, [.. waves]);
        _spawner.InitializeWave(0);
        EventManager.Instance!.Publish(new BattleSceneStartEvent(_rig.Controller));
        return _spawner;
    }

    /// <summary>
    /// The defaults of 99 for the boss period and the maximum lie beyond what these tests spawn, so
    /// neither steps in unless a test sets it.
    /// </summary>
    private static Static.StageLevel Wave(int number, (string Id, int Chance)[] usual, (string Id, int Amount)[] goals, (string Id, int Chance)[]? bosses = null, int bossPeriod = 99, int max = 99) => new()
    {
        Id = "sp_wave_" + number,
        WaveNumber = number,
        SpawnsUsual = [.. usual.Select(s => new Static.Spawn(s.Id, s.Chance))],
        SpawnsBosses = [.. (bosses ?? []).Select(s => new Static.Spawn(s.Id, s.Chance))],
        Goal = [.. goals.Select(g => new Static.SpawnGoal(g.Id, g.Amount))],
        SpawnBossPeriod = bossPeriod,
        // Long enough that only the test's own ticks spawn.
        SpawnDelay = 1000f,
        Max = max,
        HealthMultiplier = 1f,
        DamageMultiplier = 1f,
    };

    /// <summary>
    /// Health goes to zero before the unit is destroyed, and the tests then see it counted as a
    /// kill.
    /// </summary>
    private static void Kill(BattleSceneEntity unit)
    {
        unit.SetStat(StatType.Health, 0f);
        unit.DestroyItemSelf();
    }

    /// <summary>
    /// With a period of 3, the start and two ticks spawn three walkers and the count reaches 3. The
    /// fourth spawn is the boss, which sets the count to -1, and the next walker brings it to 0.
    /// The goals of 9 keep the wave from running out on the way.
    /// </summary>
    [Fact]
    public void BossList_IsTriedOnTheTickAfterTheThirdUsualSpawn_AndTheCountGoesOnAcrossWaves()
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 9), (Boss, 9)], [(Boss, 100)], bossPeriod: 3));
        spawner.Tick();
        spawner.Tick();

        Assert.Equal([Walker, Walker, Walker], _spawned);
        Assert.Equal(3, spawner.BossPeriodTimer);
        spawner.Tick();
        Assert.Equal(Boss, _spawned[^1]);
        Assert.Equal(-1, spawner.BossPeriodTimer);
        spawner.Tick();
        Assert.Equal((Walker, 0f), (_spawned[^1], spawner.BossPeriodTimer));
    }

    /// <summary>
    /// The start and the first tick use up the two walkers. The next tick spawns nothing and
    /// returns false, and the one after it takes the boss. The boss period is 99 here, so it can't
    /// be the cause.
    /// </summary>
    [Fact]
    public void AWaveWhoseUsualGoalsAreAllSpawned_TakesTheBossListNext()
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 2), (Boss, 5)], [(Boss, 100)]));
        spawner.Tick();

        Assert.False(spawner.Tick());
        Assert.True(spawner.Tick());
        Assert.Equal([Walker, Walker, Boss], _spawned);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void FrameRateGuard_HoldsSpawnsOnlyAboveThreeLiveEnemies(int live, bool spawns)
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 20)]));
        // The start has already spawned one unit, so the loop stops on the live count; 10 is just
        // a bound against spinning forever.
        for (var i = 0; i < 10 && spawner.Units.Count < live; i++)
            spawner.Tick();
        Assert.Equal(live, spawner.Units.Count);
        SettingsProvider.Instance.Settings.FpsLimit5 = int.MaxValue;
        var before = _spawned.Count;

        // The start takes the new guard and ticks once.
        EventManager.Instance!.Publish(new BattleSceneStartEvent(_rig.Controller));

        Assert.Equal(spawns, _spawned.Count > before);
    }

    [Fact]
    public void AWave_EndsOnlyWhenItsGoalsAreKilled_AndNoEnemyIsLeft()
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 1)]), Wave(1, [(Walker, 100)], [(Walker, 1)]));
        var goal = (BattleSceneEntity)spawner.Units[0];
        // Made through the factory and not by a wave, this flyer joins the live units without
        // counting toward the goal.
        var other = _rig.Controller.UnitsFactory!.InstantUnit(Flyer, Vector3.Zero, null)!;
        Assert.Equal(2, spawner.Units.Count);

        Kill(goal);
        Assert.Empty(_endedWaves);
        // The goal is met with 1 of 1 killed, yet the wave stays open while the flyer lives.
        Assert.Equal((1, 1), (spawner.CurrentWaveEnemyKilled, spawner.TargetWaveEnemyCount));

        Kill(other);
        Assert.Single(_endedWaves);
        // Ending wave 0 moves straight to wave 1 and sets the kill count back to zero.
        Assert.Equal((1, 0), (spawner.CurrentWaveIndex, spawner.CurrentWaveEnemyKilled));
    }

    [Fact]
    public void TheLastWave_CompletesTheSpawner_AndSpawnsStop()
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 1)]));

        Kill(spawner.Units[0]);

        Assert.True(spawner.IsCompleted);
        Assert.False(spawner.IsStarted);
        Assert.Single(_endedWaves);
    }

    [Fact]
    public void AWaveWithoutGoals_EndsAsTheFightStarts()
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);

        // With no goals there is nothing to kill, so the start completes the wave without a spawn.
        var spawner = Start(Wave(0, [(Walker, 100)], []));

        Assert.True(spawner.IsCompleted);
        Assert.Empty(_spawned);
    }

    [Fact]
    public void AfterTheLevelIsWon_TheSpawnerSpawnsNoMore()
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 3)]));
        _rig.Controller.GameFinished();
        // Drops the walker spawned by the start, so the list shows just what comes after the win.
        _spawned.Clear();

        Assert.False(spawner.Tick());
        Assert.Empty(_spawned);
    }

    [Fact]
    public void AUnitThatSpawnsAfterTheLevelIsWon_GoesAtOnce()
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 3)]));
        _rig.Controller.GameFinished();

        // The unit is already dead when the factory returns it, so a caller can't count on a live
        // unit once the level is won.
        var late = _rig.Controller.UnitsFactory!.InstantUnit(Flyer, Vector3.Zero, null)!;

        Assert.True(late.GetState(UnitStateType.IsDead));
        Assert.DoesNotContain(late, spawner.Units);
    }

    /// <summary>
    /// The point's delay works as a switch: 0.2 and 5 both hide the unit for one second, and 0
    /// shows it without waiting.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(5f, true)]
    [InlineData(0f, false)]
    public void DelayedPoints_ShowTheirUnitAfterExactlyOneSecond(float delay, bool delayed)
    {
        Point(BattleFieldSpawnerPoint.PointType.MonstersWalk, delay);
        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 3)]));
        var unit = (BattleSceneUnit)spawner.Units[0];
        _rig.Test.Step();
        Assert.Equal(!delayed, unit.IsReady);

        // One step plus 0.85 seconds is still short of the second; the 0.2 added below passes it.
        _rig.Test.Advance(0.85);
        Assert.Equal(!delayed, unit.IsReady);
        _rig.Test.Advance(0.2);
        Assert.True(unit.IsReady);
    }

    [Theory]
    [InlineData(BattleFieldSpawnerPoint.PointType.MonstersFly, "point_MonstersFly")]
    [InlineData(BattleFieldSpawnerPoint.PointType.Monsters, "point_Monsters")]
    public void AFlyer_TakesAFlyingPoint_ElseAMonstersPoint(BattleFieldSpawnerPoint.PointType offered, string taken)
    {
        // The crawl point on the other side is a decoy: a flyer put there would stand at -4
        // instead of 4.
        Point(BattleFieldSpawnerPoint.PointType.MonstersCrawl, x: -4f);
        var wanted = Point(offered, x: 4f);
        var spawner = Start(Wave(0, [(Flyer, 100)], [(Flyer, 3)]));

        Assert.Equal(taken, wanted.Name);
        Assert.Equal(4f, spawner.Units[0].Transform.Position.X);
    }

    [Fact]
    public void WithNoSpawnPointAtAll_ASpawnIsSkippedWithAnError()
    {
        // Expected before Start, because the start's own tick already tries to spawn.
        _rig.Test.Log.ExpectError("the scene has no spawn point");

        var spawner = Start(Wave(0, [(Walker, 100)], [(Walker, 3)]));

        Assert.Empty(spawner.Units);
        Assert.Contains(_rig.Test.Log.Errors, e => e.Contains("\"sp_walker\" is not spawned", StringComparison.Ordinal));
    }

    [Fact]
    public void SpawnPlayer_WithoutAnyPoint_SaysSoAndThrows_ElsePlacesTheStagesPlayerOnTeam0()
    {
        // The walker's chance is 0, so the start makes no spawn that would report the missing
        // point first.
        var spawner = Start(Wave(0, [(Walker, 0)], [(Walker, 3)]));
        _rig.Test.Log.ExpectError("Can't find player spawn point!");
        Assert.Throws<InvalidOperationException>(spawner.SpawnPlayer);

        Point(BattleFieldSpawnerPoint.PointType.Player, x: 3f);
        // The spawner collected its points in Start, so the new one is unknown until this call.
        spawner.Refresh();
        // The bare test body lacks the player's own modules, which the player's unit names.
        _rig.Test.Log.ExpectError("Not existed module");
        var player = spawner.SpawnPlayer();

        Assert.Equal(("sp_player", 0, 3f), (player.Data!.Id, player.Team, player.Transform.Position.X));
    }

    public void Dispose() => _rig.Dispose();
}
