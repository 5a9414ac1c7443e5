/*
 * Checks the providers for run-level experience, experience levels, talents, daily rewards,
 * progress rewards and level-up rewards against small tab-separated tables. A test writes its
 * sheets into the table fixture, starts a TestRuntime on the fixture's root, then reads a
 * provider's static Instance. Sheets have to be written before that first read, because the tables
 * are loaded from the files. Expected log errors are registered after the runtime exists but
 * before the call that raises them. Expected values follow from the cells, so a changed row means
 * recalculating the asserts below it.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

/// <summary>Experience, talent and reward tables.</summary>
public class ProgressTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new class object per test and per InlineData case, so no sheet leaks into
    /// another test. The runtime, declared with using inside a test, is disposed before Dispose
    /// releases the fixture.
    /// </summary>
    private readonly TableFixture _tables = new();

    public void Dispose() => _tables.Dispose();

    /// <summary>Stage s with levels 0 to 9, each entry row needing 10 kills (a later wave adds 99 that do not count).</summary>
    private TableFixture RunLevels(params string[] thresholds)
    {
        var rows = new List<string>();
        for (var level = 0; level < 10; level++)
        {
            // The two rows share stage and level and differ in category, wave number (0 or 1) and
            // goal. The 10 and 99 are chosen so that a sum that wrongly includes waves is no
            // longer a small multiple of 10.
            rows.Add($"s_{level}\tOriginal\tKill\t\ts\t{level}\t{level}\t0\tscene\tu:100\t\t0\t0\t1\t3\tu:10");
            rows.Add($"s_{level}w\tWave\tKill\t\ts\t{level}\t{level}\t1\tscene\tu:100\t\t0\t0\t1\t3\tu:99");
        }
        return _tables.Sheet(BalanceSheet.StageLevels, [.. rows])
            .Sheet(BalanceSheet.StageLevelsExperience, "s\t" + string.Join('\t', thresholds));
    }

    /// <summary>
    /// With thresholds 1, 4 and 8 the result is the number of thresholds not above the stage level:
    /// 7 passes 1 and 4 and gives 2, while 8 meets the third exactly and gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(20, 3)]
    public void GetCurrentLevelByStage_CountsTheThresholdsReached(int stageLevel, int runLevel)
    {
        RunLevels("1", "4", "8");
        using var t = new TestRuntime(_tables.Root);
        Assert.Equal(runLevel, StageLevelExperienceProvider.Instance.GetCurrentLevelByStage("s", stageLevel));
    }

    [Fact]
    public void RunLevelExperience_SumsTheEntryGoalsOfTheBand()
    {
        RunLevels("1", "", "4", "8");
        using var t = new TestRuntime(_tables.Root);
        var exp = StageLevelExperienceProvider.Instance;

        // The blank second cell is dropped instead of read as 0, so 4 moves up to index 1 and the
        // bands below use 1, 4 and 8.
        Assert.Equal([1, 4, 8], exp.GetItemByStage("s")!.StageLevelExp);
        // A band runs from one threshold up to, but not including, the next. Index 0 covers levels
        // 1 to 3, three entry goals of 10, so 30; index 1 covers levels 4 to 7, so 40.
        Assert.Equal(30, exp.CalculateNextLevelExp("s", 0));
        Assert.Equal(40, exp.CalculateNextLevelExp("s", 1, true));
        // Must stay ahead of the next call: index 2 has no following threshold, so that call
        // returns 0 and writes this very line to the log.
        Assert.False(t.Log.Contains("Level is reached"));
        Assert.Equal(0, exp.CalculateNextLevelExp("s", 2));
        Assert.True(t.Log.Contains("Level is reached"));
        // The sum starts at threshold 4 and includes the stage level itself: levels 4 and 5 give
        // 20. Level 3 lies before the band, and index 3 has no threshold, so both give 0.
        Assert.Equal(20, exp.CalculateCurrentLevelExp("s", 5, 1));
        Assert.Equal(0, exp.CalculateCurrentLevelExp("s", 3, 1));
        Assert.Equal(0, exp.CalculateCurrentLevelExp("s", 5, 3));
        Assert.Equal(3, exp.GetMaxLevel("s"));
        Assert.Equal(0, exp.GetMaxLevel("nowhere"));
        Assert.Equal(0, exp.GetCurrentLevelByStage("nowhere", 5));
        Assert.Same(exp.GetItemByStage("s"), exp.GetItem(0));
        Assert.Null(exp.GetItem(1));
    }

    [Fact]
    public void ExperienceLevels_PastTheEndGiveTheLastRow_LoggingOnlyBeyondTheCount()
    {
        _tables.Sheet(BalanceSheet.ExperienceLevel, [.. Enumerable.Range(1, 10).Select(i => $"{i * 100}\t{i * 10}")])
            .Sheet(BalanceSheet.StageExperience, "50", "80");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("What  ? 11");
        var exp = ExperienceProvider.Instance;

        // Positions count from zero, so 2 reads the third generated row, 300 and 30.
        Assert.Equal((300, 30), (exp.GetExperienceLevel(2)!.Price, exp.GetExperienceLevel(2)!.Experience));
        // Ten rows end at index 9. Index 10 equals the count and gives the last row silently; only
        // 11 adds the error, which is why the empty-log check sits between them.
        Assert.Equal(100, exp.GetExperienceLevel(10)!.Experience);
        Assert.Empty(t.Log.Errors);
        Assert.Equal(100, exp.GetExperienceLevel(11)!.Experience);
        Assert.Equal(["What  ? 11"], t.Log.Errors);
        // Index 1 is the second row, and 5 is held to that same last row.
        Assert.Equal(80, ExperienceHelper.GetStageExp(1));
        Assert.Equal(80, ExperienceHelper.GetStageExp(5));
    }

    [Fact]
    public void ExperienceLevel_WithAThirdCell_StopsTheLoad()
    {
        // The message counts the header as row 1 and cells from zero, so the extra 5 in the second
        // data row is reported as row 3, column 2.
        _tables.Sheet(BalanceSheet.ExperienceLevel, "100\t10", "200\t20\t5");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("ExperienceLevel row 3, column 2");
        Assert.NotNull(ProviderManager.Instance!.LoadError);
    }

    [Fact]
    public void Talents_LookupsSearchTheTalentsListInOrder()
    {
        _tables.Sheet(BalanceSheet.Talents, "t_hp\tUsual\tStatIncrease\tHealth", "t_glory\tRare\tGlory\tNone", "t_glory_2\tEpic\tGlory\tNone")
            .Sheet(BalanceSheet.ExtraTalents, "t_extra\tUsual\tTimeReward\tNone")
            .Sheet(BalanceSheet.TalentsLevel, "1", "3", "5")
            .Sheet(BalanceSheet.TalentTimeReward, "10\t2\t0.7\t0.2\t0.08\t0.02", "20\t3");
        using var t = new TestRuntime(_tables.Root);
        var talents = TalentsProvider.Instance;

        // Two rows have type Glory; the earlier one wins, so row order decides the result.
        Assert.Equal("t_glory", talents.GetItem(TalentsType.Glory)!.Id);
        Assert.Equal("t_hp", talents.GetItem(StatType.Health)!.Id);
        Assert.Null(talents.GetItem("t_extra"));
        Assert.Null(talents.GetItem(TalentsType.TimeReward));
        Assert.Equal("t_extra", talents.ExtraTalentList.Single().Id);
        // Index 2 reads the last of the three rows, 5, and index 9 is held to it.
        Assert.Equal((1, 5, 5), (talents.GetPlayerMinLevel(0), talents.GetPlayerMinLevel(2), talents.GetPlayerMinLevel(9)));
        Assert.Equal([(ItemRarity.Usual, 0.7f), (ItemRarity.Rare, 0.2f), (ItemRarity.Epic, 0.08f), (ItemRarity.Legendary, 0.02f)],
            talents.TalentTimeRewardList[0].Rarity.Select(r => (r.Rarity, r.Amount)));
        // The second row ends before the weight cells, which leaves an empty list, not four zero
        // weights.
        Assert.Empty(talents.TalentTimeRewardList[1].Rarity);
    }

    [Fact]
    public void GetPlayerMinLevel_OfAnEmptyTable_IsZeroWithAnErrorLine()
    {
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("talent level table is empty");
        Assert.Equal(0, TalentsProvider.Instance.GetPlayerMinLevel(0));
    }

    [Fact]
    public void DailyCalendar_GivesEveryDayButTheLast()
    {
        _tables.Sheet(BalanceSheet.RewardDaily, [.. Enumerable.Range(0, 7).Select(d =>
            $"item_a:{d + 1}\tGold:100#Gold:5\tResurrection:1\tRare:1#Rare:2\t\tpack_family\t\tCrystals:10\t\tEpic:1\tLegendary:1\t5\t")]);
        using var t = new TestRuntime(_tables.Root);
        var daily = DailyRewardProvider.Instance;

        Assert.All(Enumerable.Range(0, 6), d => Assert.Same(daily.ItemList[d], daily.GetItemByDay(d)));
        // Seven rows were loaded, yet day 6, the last, gives null just as the negative day does;
        // callers must handle null for a day that has a row.
        Assert.Null(daily.GetItemByDay(6));
        Assert.Null(daily.GetItemByDay(-1));
        Assert.Equal(3, daily.GetItemIndex(daily.ItemList[3]));
        Assert.Equal(-1, daily.GetItemIndex(new Static.DailyReward()));
        var day = daily.ItemList[0];
        Assert.Equal(("item_a", 1), (day.Items[0].Name, day.Items[0].Amount));
        // A repeated currency keeps its first amount, so Gold:5 is dropped, whereas the repeated
        // Rare in the rarity cell is kept twice.
        Assert.Equal([(ProfilerWalletCurrencyType.Gold, 100)], day.Currency.Select(c => (c.Type, c.Amount)));
        Assert.Equal([(ItemRarity.Rare, 1), (ItemRarity.Rare, 2)], day.ItemsRandomByRarity.Select(r => (r.Rarity, r.Amount)));
        Assert.Equal((0, 5, "pack_family", ""), (day.Energy, day.EnergyAds, day.ShopPack, day.ShopPackAds));
        Assert.Equal(ProfileFeaturesType.Resurrection, day.Features[0].Type);
    }

    /// <summary>
    /// The reward asks for level 5 of stage number 2. On that stage the level decides; a later
    /// stage passes even with level 0, and an earlier one fails even with level 9.
    /// </summary>
    [Theory]
    [InlineData(2, 4, false)]
    [InlineData(2, 5, true)]
    [InlineData(3, 0, true)]
    [InlineData(1, 9, false)]
    public void ProgressReward_IsReachedAtItsLevel_OrPastItsStage(int openedStage, int completedLevel, bool reached)
    {
        _tables.Sheet(BalanceSheet.Stages, "stage_2\t2\tUsual\tTrue\t\t\tp")
            .Sheet(BalanceSheet.RewardProgress, "stage_2\t5\tGold:10\titem_a:2\t", "stage_2\t6\t\t\t3", "nowhere\t0");
        using var t = new TestRuntime(_tables.Root);
        var rewards = RewardProgressProvider.Instance;

        Assert.Equal(reached, rewards.IsRequirementCompleted(rewards.GetItem(0)!, openedStage, completedLevel));
        // The row names a stage missing from the Stages sheet, so it stays unreached even at stage
        // 9 and level 9.
        Assert.False(rewards.IsRequirementCompleted(rewards.GetItem(2)!, 9, 9));
        Assert.Equal((0, 3), (rewards.GetItem(0)!.Energy, rewards.GetItem(1)!.Energy));
    }

    [Fact]
    public void ProgressRewards_AreTakenInOrder()
    {
        _tables.Sheet(BalanceSheet.Stages, "stage_0\t0\tUsual\tTrue\t\t\tp")
            .Sheet(BalanceSheet.RewardProgress, "stage_0\t0", "stage_0\t1", "stage_0\t5");
        using var t = new TestRuntime(_tables.Root);
        var rewards = RewardProgressProvider.Instance;

        // The argument is the index of the last reward taken, with -1 for none: the next row is
        // returned, or null after the last.
        Assert.Same(rewards.GetItem(0), rewards.GetCloses(-1));
        Assert.Same(rewards.GetItem(1), rewards.GetCloses(0));
        Assert.Null(rewards.GetCloses(2));
        Assert.True(rewards.IsCompleted(rewards.GetItem(0)!, 0));
        Assert.False(rewards.IsCompleted(rewards.GetItem(1)!, 0));
        // At stage 0 with level 3 completed, the rewards for levels 0 and 1 are reached and the
        // one for level 5 is not. With index 0 taken one remains; with none taken, two.
        Assert.Equal(1, rewards.AllCompletedNoTaken(0, 0, 3));
        Assert.Equal(2, rewards.AllCompletedNoTaken(-1, 0, 3));
    }

    [Fact]
    public void LevelUpReward_OfALevelWithoutARow_IsAnEmptyReward()
    {
        _tables.Sheet(BalanceSheet.RewardLevelUp, "2\tGold:500#Crystals:5");
        using var t = new TestRuntime(_tables.Root);

        Assert.Equal(2, RewardLevelUpProvider.Instance.GetItem(2).Currency.Count);
        // A missing level gives an object with Level 0 and no currency instead of null, so callers
        // can read its lists directly.
        var none = RewardLevelUpProvider.Instance.GetItem(3);
        Assert.Equal(0, none.Level);
        Assert.Empty(none.Currency);
    }
}
