/*
 * Checks the stage, stage level and checkpoint providers on one small set of tables written by the
 * constructor. StageLevels rows refer to stages by id, and rows with the same stage and level form
 * one level: an Original entry row plus its waves. One wave has a goal it cannot spawn, so tests
 * that load the tables start through Start, which registers that error. Lookups differ in whether
 * they skip inactive stages, fall back to another stage, or include waves.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

public class StageTableTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public StageTableTests()
    {
        // stage_1 is inactive and also the last stage, so it serves both the skipping and the
        // fallback checks. The level rows use blank cells, short rows, a repeated spawn id and an
        // unknown type word to reach the loader's defaults.
        _tables.Sheet(BalanceSheet.Stages,
            "tutorial\t0\tTutorial\tTrue\titem_a\t\tunit_player_1",
            "stage_0\t0\tUsual\tTrue\t\tdrop_gold#drop_heart\tunit_player_1",
            "stage_1\t1\tUsual\tFalse\t\t\tunit_player_1")
            .Sheet(BalanceSheet.StageReward, "stage_0\t100\t200\t300")
            .Sheet(BalanceSheet.StageLevelCheckpoint, "stage_0\t2\tCrystals:40")
            .Sheet(BalanceSheet.StageLevels,
                "l0\tOriginal\tKill\tExtraLoot\tstage_0\t0\t0\t0\tscene_0\ta:10#b:5#a:7\t\t3\t1\t0.5\t4\ta:5\t\t\tfx_start\t",
                "l0w1\tWave\tKill\t\tstage_0\t0\t0\t1\tscene_0\ta:0\tboss:100\t3\t1\t1,000\t4\ta:5#boss:1\t2\t3",
                "l1\tOriginal\tangel\t\tstage_0\t1\t1\t0\tscene_1\t\t\t0\t0\t1\t1\tghost:0",
                "l3\tOriginal\tRouletteLucky\t\tstage_0\t3\t2\t0\tscene_3",
                "l3w1\tWave\tKill\t\tstage_0\t3\t2\t1\tscene_3",
                "t0\tOriginal\tKill\t\ttutorial\t0\t0\t0\ttut");
    }

    public void Dispose() => _tables.Dispose();

    /// <summary>A runtime on these tables, whose one bad goal (in l0w1) is expected.</summary>
    private TestRuntime Start()
    {
        // The error is registered before any provider is read, as it is logged during the load.
        // Reading a provider ahead of this line would raise it unannounced.
        var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("l0w1 Spawns and goals not the same!");
        return t;
    }

    [Fact]
    public void Stages_LookupsSkipInactiveStages_AndFallBackToTheLastStage()
    {
        using var t = Start();
        var stages = StageProvider.Instance;

        // Lookup by id hides an inactive stage unless the flag is true, but lookup by type and
        // number gives stage_1 even without it.
        Assert.Null(stages.GetItem("stage_1"));
        Assert.Equal("stage_1", stages.GetItem("stage_1", true)!.Id);
        Assert.Equal("stage_0", stages.GetItem(StageType.Usual, 0)!.Id);
        Assert.Equal("stage_1", stages.GetItem(StageType.Usual, 1)!.Id);
        // Number 9 does not exist, so this lookup falls back to the last stage; GetItemWithNull
        // below is the one to use when a missing stage must be noticed.
        Assert.Equal("stage_1", stages.GetItem(StageType.Usual, 9, true)!.Id);
        Assert.Null(stages.GetItemWithNull(StageType.Usual, 9));
        Assert.Equal("stage_1", stages.GetItemByLevel(1, StageType.Usual)!.Id);
        // A blank cell still gives a DropItems list with one entry, so a count above zero does not
        // prove that the stage has a drop.
        Assert.Equal([""], stages.GetItem("stage_0")!.DropItems);
        Assert.Equal(["drop_gold", "drop_heart"], stages.GetItem("stage_0")!.DropEtc);
        Assert.Equal("item_a", stages.GetItem("tutorial")!.DropItems.Single());
    }

    /// <summary>
    /// Levels are zero-based positions after the stage id: 0 reads 100 and 2 reads 300. Position 3
    /// and -1 lie outside and give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 300)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void GetReward_ReadsThePositionOfTheStagesRow(int level, long expected)
    {
        using var t = Start();
        Assert.Equal(expected, StageProvider.Instance.GetReward("stage_0", level));
        // The info line must appear for the positions outside the row and must be absent for the
        // others.
        Assert.Equal(expected == 0, t.Log.Infos.Contains("Reward not exist"));
    }

    [Fact]
    public void StageLevels_ReadSpawnsGoalsAndMultipliers_AndLogAGoalTheWaveCannotSpawn()
    {
        using var t = Start();
        var levels = StageLevelProvider.Instance;

        var entry = levels.GetItem("l0")!;
        var wave = levels.GetItem("l0w1")!;

        // Spawn a is listed with 10 and again with 7. The first chance is kept, and the repeat is
        // reported as an info line, not as an error.
        Assert.Equal([("a", 10), ("b", 5)], entry.SpawnsUsual.Select(s => (s.Id, s.Chance)));
        Assert.Contains("error a:7", t.Log.Infos);
        Assert.Equal([StageLevelMarkersType.ExtraLoot], entry.Markers);
        Assert.Equal((0.5f, 4, 3, 1), (entry.SpawnDelay, entry.Max, entry.SpawnBossPeriod, entry.SpawnBossCount));
        // Blank multiplier cells become 1, not 0, which leaves damage and health unchanged. The l3
        // row below ends before those cells and gets the same default.
        Assert.Equal((1f, 1f), (entry.DamageMultiplier, entry.HealthMultiplier));
        Assert.Equal(["fx_start"], entry.ApplyEffectsStart);
        // The delay is written as "1,000" and read as 1000, so the comma separates thousands and
        // is no decimal sign.
        Assert.Equal((2f, 3f, 1000f), (wave.DamageMultiplier, wave.HealthMultiplier, wave.SpawnDelay));
        Assert.Equal((1f, 1f), (levels.GetItem("l3")!.DamageMultiplier, levels.GetItem("l3")!.HealthMultiplier));
        // The type cell holds "angel", which matches no type name, and the row still loads with
        // None.
        Assert.Equal(StageLevelType.None, levels.GetItem("l1")!.Type);
        // l0 spawns a; l0w1 lists a with chance 0 but has the boss; l1's goal of 0 kills needs no spawn.
        Assert.Equal(["l0w1 Spawns and goals not the same!"], t.Log.Errors);
    }

    [Fact]
    public void StageLevels_LevelLookupsGoByEntryRowsOrEveryWave()
    {
        using var t = Start();
        var levels = StageLevelProvider.Instance;

        // The Unique lookups give entry rows only, so level 3 yields l3 alone, while the All
        // variant adds its wave l3w1.
        Assert.Equal(["l3"], levels.GetItemsByStageUnique("stage_0", 3).Select(l => l.Id));
        Assert.Equal(["l3", "l3w1"], levels.GetItemByStageLevelAll("stage_0", 3).Select(l => l.Id));
        Assert.Equal(["l0", "l1", "l3"], levels.GetItemsByStageUnique("stage_0").Select(l => l.Id));
        Assert.Equal(["l3"], levels.GetItemsByStageUnique("stage_0", [StageLevelType.RouletteLucky]).Select(l => l.Id));
        Assert.Equal(["l0w1", "l3w1"], levels.GetItemsByStageAndCategory("stage_0", StageLevelCategory.Wave).Select(l => l.Id));
        Assert.Equal(["t0"], levels.GetItemsByStageUnique(StageType.Tutorial, 0).Select(l => l.Id));
        Assert.Empty(levels.GetItemsByStageUnique(StageType.Usual, 7));
        // GetItemById takes a stage id here, not a level id, and includes waves: five rows for
        // stage_0 and one for tutorial make 6.
        Assert.Equal(6, levels.GetItemById("stage_0").Count + levels.GetItemById("tutorial").Count);
        Assert.Equal((ProfilerWalletCurrencyType.Crystals, 40), (StageLevelCheckpointProvider.Instance.GetItemByStageLevel("stage_0", 2)!.Cost.Type,
            StageLevelCheckpointProvider.Instance.GetItemByStageLevel("stage_0", 2)!.Cost.Amount));
        // A checkpoint needs a row for exactly that stage and level; level 1 does not borrow the
        // one set for level 2.
        Assert.Null(StageLevelCheckpointProvider.Instance.GetItemByStageLevel("stage_0", 1));
    }

    [Fact]
    public void NewCheckpoint_CostsNoGold()
    {
        // Cost is present on a new record, with amount 0, so the price can be read without a null
        // check.
        var checkpoint = new Static.StageLevelCheckpoint();
        Assert.Equal((ProfilerWalletCurrencyType.Gold, 0), (checkpoint.Cost.Type, checkpoint.Cost.Amount));
    }
}
