/*
 * Each test writes a few tab-separated rows, starts a runtime on that folder and reads the outcome
 * through the static provider instances. The rows must be written first, because the runtime
 * imports what it finds. Tests with a broken row expect the load to stop and look for the message,
 * mostly with row and column, in LoadError. The damage multiplier tests at the end need no sheet
 * and work on weapon objects alone.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.GameData;

/// <summary>Chests, roulettes, boosters, extra loot, statistics, improvements, cards, drops and stats.</summary>
public class LootTableTests : IDisposable
{
    private readonly TableFixture _tables = new();

    public void Dispose() => _tables.Dispose();

    /// <summary>
    /// Builds a full row of 22 cells, columns 0 to 21. Columns 6 to 9 hold the chances and 12 to 15
    /// the amounts per rarity, 10 and 11 the gold range, 16 to 19 the described amounts and 20 and
    /// 21 the described card range.
    /// </summary>
    private static string Chest(string stage, string rarity, string usualPercent = "70#60#50") =>
        $"{stage}\t{rarity}\t3\t0\t0\t0\t{usualPercent}\t30#40#50\t\t\t10\t50\t1#2#3\t1\t\t\t6\t1\t0\t0\t2\t8";

    [Fact]
    public void Chest_ReadsItsDraws_AndFallsBackToTheLastChestOfARarity()
    {
        _tables.Sheet(BalanceSheet.Chest, Chest("s1", "Usual"), Chest("s1", "rare"), Chest("s2", "RARE"), Chest("s2", "Usual"));
        using var t = new TestRuntime(_tables.Root);
        var chests = ChestProvider.Instance;

        var chest = chests.GetItem("s1", ChestRarity.Usual)!;

        Assert.Equal([70f, 60f, 50f], chest.RarityPercent[0].Chances);
        Assert.Equal([ItemRarity.Usual, ItemRarity.Rare, ItemRarity.Epic, ItemRarity.Legendary], chest.RarityPercent.Select(r => r.Rarity));
        // An empty chance cell still produces an entry for its rarity, only with no chances in it.
        Assert.Empty(chest.RarityPercent[2].Chances);
        Assert.Equal([1, 2, 3], chest.RarityAmount[0].Amount);
        Assert.Equal([6, 1, 0, 0], chest.RarityAmountDescription);
        Assert.Equal((3, 10, 50, 2, 8), (chest.CardSlots, chest.GoldMin, chest.GoldMax, chest.CardMinDescription, chest.CardMaxDescription));
        Assert.Equal(ChestRarity.Rare, chests.ItemList[1].Rarity);
        // Stage s3 does not exist, so the last chest of the rarity is returned: index 2 for Rare,
        // index 3 for Usual. A null stage takes the same route.
        Assert.Same(chests.ItemList[2], chests.GetItem("s3", ChestRarity.Rare));
        Assert.Same(chests.ItemList[3], chests.GetItem(null, ChestRarity.Usual));
    }

    [Theory]
    [InlineData("\textra", "Chest row 2, column 22")]
    [InlineData("", "Chest row 2, column 6")]
    public void Chest_WithATwentyThirdColumnOrAnEmptyChance_StopsTheLoad(string extra, string where)
    {
        // An empty extra selects the other fault, a gap between two # signs in column 6. Otherwise
        // the extra cell lands in column 22, one past the last allowed.
        _tables.Sheet(BalanceSheet.Chest, Chest("s1", "Usual", extra.Length == 0 ? "70##50" : "70#60#50") + extra);
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError(where);
        Assert.Contains(where, ProviderManager.Instance!.LoadError!.Message);
    }

    [Fact]
    public void Fortune_CopiesItsSectors_AndTheOtherSmallTablesRead()
    {
        // Amounts per stage start at column 3 and may differ in number from row to row; column 2
        // holds the # list for rewards such as abilities.
        _tables.Sheet(BalanceSheet.FortuneReward, "g1\tGold\t\t10\t20\t30", "a1\tAbility\tab_x#ab_y", "c1\tcrystals\t\t1")
            .Sheet(BalanceSheet.Fortune, "lucky\tg1#a1", "ads\tg1#c1")
            .Sheet(BalanceSheet.Booster, "booster\tab_x#ab_y")
            .Sheet(BalanceSheet.GameEndExtraLoot, "s1\t40\t30\t5\t15\t10\t100\t300\t2\t1\t4\t1");
        using var t = new TestRuntime(_tables.Root);
        var fortunes = FortuneProvider.Instance;

        var lucky = fortunes.GetItem("lucky")!;
        var ads = fortunes.GetItem("ads")!;

        Assert.Equal(["g1", "a1"], lucky.FortuneRewards.Select(r => r.Id));
        Assert.Equal([10, 20, 30], lucky.FortuneRewards[0].RewardByStage);
        Assert.Equal(["ab_x", "ab_y"], lucky.FortuneRewards[1].Array);
        // Both wheels name g1, yet each holds its own copy, so changing a reward in one leaves the
        // other as it was.
        Assert.NotSame(lucky.FortuneRewards[0], ads.FortuneRewards[0]);
        Assert.Equal(FortuneRewardType.Gold, ads.FortuneRewards[1].Type);
        Assert.Equal(["ab_x", "ab_y"], BoosterProvider.Instance.GetItem("booster")!.Abilities);
        var loot = GameEndExtraLootProvider.Instance.GetItem("s1")!;
        // Cells count from the stage id at 0: the gold chance 40 is column 1, the rare chance 10
        // column 5, and the gold range 100 to 300 columns 6 and 7.
        Assert.Equal((40f, 10f, 100, 300, 1), (loot.GoldChance, loot.RareChance, loot.GoldAmountMin, loot.GoldAmountMax, loot.RareAmount));
    }

    [Theory]
    [InlineData("lucky\tg1#missing", "Bug on read reward fortune")]
    [InlineData("lucky\tg1", "FortuneReward row 2, column 4")]
    public void Fortune_WithAnUnknownSectorOrAnEmptyAmount_StopsTheLoad(string fortune, string message)
    {
        _tables.Sheet(BalanceSheet.FortuneReward, "g1\tGold\t\t10\t\t30").Sheet(BalanceSheet.Fortune, fortune);
        // The empty amount in column 4 would stop the load at the reward sheet. For the unknown
        // sector case the sheet is replaced by a valid one, so the load gets as far as the missing
        // id.
        if (message.StartsWith("Bug", StringComparison.Ordinal))
            _tables.Sheet(BalanceSheet.FortuneReward, "g1\tGold\t\t10");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError(message);
        Assert.Contains(message, ProviderManager.Instance!.LoadError!.Message);
    }

    [Theory]
    [InlineData(new[] { "10", "20", "30" }, 0, 20)]
    [InlineData(new[] { "10", "20", "30" }, 1, 20)]
    [InlineData(new[] { "10", "20", "30" }, 2, 30)]
    [InlineData(new[] { "10", "20", "30" }, 7, 30)]
    [InlineData(new[] { "10" }, 0, 10)]
    [InlineData(new[] { "10" }, 5, 10)]
    [InlineData(new string[0], 3, 0)]
    public void PlayerStatistic_ReadsPositionMaxOfLevelAndOne(string[] values, int level, int expected)
    {
        // Each value is a row of its own. The position read is the larger of level and 1, limited
        // to the last row: level 0 reads position 1 and gives 20, level 7 gives 30. A single row
        // gives 10 at each tested level, and an empty sheet gives 0.
        _tables.Sheet(BalanceSheet.PlayerStatistic, values);
        using var t = new TestRuntime(_tables.Root);
        Assert.Equal(expected, PlayerStatisticProvider.Instance.GetItem(level));
    }

    [Fact]
    public void Improvements_ClampTheLevel_AndRowsOrIdsWithoutValuesReadZero()
    {
        _tables.Sheet(BalanceSheet.ItemsImprovements, "item_a\t1\t2\t3", "item_empty");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError("item_empty Has no values! ");
        t.Log.ExpectError("[item_none][2] Improvement value not exist.");
        var improvements = ItemImprovementProvider.Instance;

        // Levels count from zero and stop at the last value, so level 7 of three values reads 3.
        Assert.Equal((1f, 3f, 3f), (improvements.GetItemValueByLevel("item_a", 0), improvements.GetItemValueByLevel("item_a", 2), improvements.GetItemValueByLevel("item_a", 7)));
        Assert.Equal(0f, improvements.GetItemValueByLevel("item_empty", 0));
        Assert.Equal(0f, improvements.GetItemValueByLevel("item_none", 2));
        // The maximum level is the number of values, not the last valid index: three values give
        // 3. No error is thrown for an empty or unknown id, which give 0.
        Assert.Equal((3, 0, 0), (WeaponHelper.GetMaxStatLevel("item_a"), WeaponHelper.GetMaxStatLevel("item_empty"), WeaponHelper.GetMaxStatLevel("item_none")));
        Assert.Equal(2f, WeaponHelper.GetImprovementStat(new Static.Talent { Id = "item_a" }, 1));
    }

    [Fact]
    public void Cards_AreReadByColumn_AndLaterRowsCloseAGap()
    {
        // Each column is one rarity from Usual to Legendary. The third row has no Epic cell, so
        // the Epic list becomes 3, 7, 15 and the 15 moves up from fourth place to third.
        _tables.Sheet(BalanceSheet.CardsItems, "1\t2\t3\t4", "5\t6\t7\t8", "9\t10\t\t12", "13\t14\t15\t16")
            .Sheet(BalanceSheet.CardsGold, "100\t200");
        using var t = new TestRuntime(_tables.Root);
        var cards = CardProvider.Instance;

        Assert.Equal([3, 7, 15], cards.GetItem(true, ItemRarity.Epic)!.Values);
        Assert.Equal([4, 8, 12, 16], cards.GetItem(true, ItemRarity.Legendary)!.Values);
        Assert.Equal([200], cards.GetItem(false, ItemRarity.Rare)!.Values);
        // The gold sheet has only two columns, so Epic has no entry at all: the result is null,
        // not an empty list.
        Assert.Null(cards.GetItem(false, ItemRarity.Epic));
    }

    [Fact]
    public void Drops_SortStablyByChance_AndAreMappedByTypeWhenTheProviderStarts()
    {
        // The chance is the fourth cell: 5, 5 and 1. item_a comes first, and the tied gold_a and
        // heart keep their sheet order, which an unstable sort could swap. The eighth cell of
        // heart is the surplus one that gets logged.
        _tables.Sheet(BalanceSheet.ItemsDrop,
            "gold_a\tcoin\tGold\t5\t3\t\tTrue",
            "heart\theart\tAbility\t5\t2\tfx_heal\tFalse\textra",
            "item_a\tcard\tItem\t1\t2\t\tFalse");
        using var t = new TestRuntime(_tables.Root);
        t.Log.ExpectError(" no exist Type for card drop ");
        var drops = DropProvider.Instance;

        Assert.Equal(["item_a", "gold_a", "heart"], drops.DropList.Select(d => d.Id));
        Assert.Equal((true, 3, "fx_heal"), (drops.GetDrop("gold_a")!.InProgress, drops.GetDrop("gold_a")!.MaxAmount, drops.GetDrop("heart")!.Effect));
        // The list is ready after the import, but the map by type is filled only when the provider
        // starts, which takes the step below.
        Assert.Empty(drops.DropDictionary);
        t.Step();
        Assert.Equal(["gold_a"], drops.DropDictionary[DropType.Gold].Select(d => d.Id));
        Assert.Equal(["item_a"], drops.DropDictionary[DropType.Item].Select(d => d.Id));
    }

    [Fact]
    public void Stats_MarkPercentStats_AndATypeListedTwiceStopsTheLoad()
    {
        // DodgeChance has no flag cell and must read as not a percentage.
        _tables.Sheet(BalanceSheet.Stats, "Damage\tFalse", "DamagePercent\tTrue", "DodgeChance");
        using (var t = new TestRuntime(_tables.Root))
        {
            Assert.True(StatProvider.Instance.GetStat(StatType.DamagePercent));
            Assert.False(StatProvider.Instance.GetStat(StatType.Damage));
            Assert.False(StatProvider.Instance.GetStat(StatType.DodgeChance));
            // The array length does not follow the three rows written above.
            Assert.Equal(35, StatProvider.Instance.Items.Length);
        }

        _tables.Sheet(BalanceSheet.Stats, "Damage\tFalse", "Damage\tTrue");
        using var again = new TestRuntime(_tables.Root);
        again.Log.ExpectError("listed twice");
        Assert.NotNull(ProviderManager.Instance!.LoadError);
    }

    /// <summary>
    /// Cooldowns of 0.1, 0.2 and 0.5 have factors of their own; 0.3 has none, so only the ammo
    /// count divides: 0.5 / 2 = 0.25. The comparison is exact, so the expected values repeat the
    /// order of the divisions, as 0.5 / 3 / 3 may round differently from 0.5 / 9.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3, 0.5f / 3f / 3f)]
    [InlineData(0.2f, 1, 0.5f / 1.5f)]
    [InlineData(0.5f, 1, 0.5f * 1.67f)]
    [InlineData(0.3f, 2, 0.25f)]
    public void GetDamageMultiplier_ScalesByFireRateAndProjectiles(float cooldown, int ammo, float expected)
    {
        var weapon = new Static.Weapon { ShotCooldown = cooldown, AmmoCount = ammo };
        Assert.Equal(expected, WeaponHelper.GetDamageMultiplier(weapon, 0.5f));
    }

    [Fact]
    public void GetDamageMultiplier_ComparesCooldownsExactly_AndNoAmmoGivesInfinity()
    {
        // Adding one to the bit pattern gives the next float above 0.1. It gets no cooldown
        // factor, so the result stays 0.5.
        var nearTenth = new Static.Weapon { ShotCooldown = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.1f) + 1), AmmoCount = 1 };
        Assert.Equal(0.5f, WeaponHelper.GetDamageMultiplier(nearTenth, 0.5f));
        // AmmoCount is left at 0, and a float division by zero yields infinity instead of an
        // exception.
        Assert.True(float.IsPositiveInfinity(WeaponHelper.GetDamageMultiplier(new Static.Weapon { ShotCooldown = 1f }, 0.5f)));
    }
}
