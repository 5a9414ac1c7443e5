/*
 * Tests how a chest is rolled, shown and credited. ChestHelper takes the drops of the last opened
 * stage, picks a rarity for each draw from the chest's chance columns, and turns it into cards of
 * an item of that rarity. GetItemRewards just rolls, while OpenChest also shows the reward,
 * credits the player and publishes OpenChestEvent. The constructor sets up the stages and items
 * that the tests share, and tests that need another drop pool add a stage and progress on it.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class ChestHelperTests : IDisposable
{
    private readonly EconomyRig _rig = new();

    public ChestHelperTests()
    {
        // Without added progress the rolls draw from stage_0, which has one gun per rarity, so an
        // item name also tells which rarity was taken. Guns need an Item record as well, since a
        // drop id without one is skipped.
        _rig.Stage("stage_0", 0, drops: ["gun_usual", "gun_rare", "gun_epic"]);
        _rig.Stage("stage_1", 1, drops: ["gun_usual", "gun_other_usual"]);
        _rig.Item("gun_usual", ItemRarity.Usual);
        _rig.Item("gun_other_usual", ItemRarity.Usual);
        _rig.Item("gun_rare", ItemRarity.Rare);
        _rig.Item("gun_epic", ItemRarity.Epic);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Ordered from the lowest chance up, as TakeRarity expects, with shares that add up to 100.
    /// </summary>
    private static (ItemRarity, float)[] Sorted => [(ItemRarity.Epic, 5f), (ItemRarity.Rare, 25f), (ItemRarity.Usual, 70f)];

    /// <summary>A chest of one draw per chance column; every rarity gives <paramref name="cards"/> per draw.</summary>
    private static Static.Chest Chest(int slots, int cards, params (ItemRarity Rarity, float[] Chances)[] lists) => new()
    {
        StageId = "stage_0",
        CardSlots = slots,
        GoldMin = 10,
        GoldMax = 20,
        RarityPercent = [.. lists.Select(l => new Static.RarityChanceArrayContainer(l.Rarity, [.. l.Chances]))],
        RarityAmount = [.. Enum.GetValues<ItemRarity>().Select(r => new Static.RarityArrayContainer(r, Enumerable.Repeat(cards, 8).ToArray()))],
    };

    /// <summary>
    /// Shares are not accumulated: a roll of 20 is above Epic's 5 but within Rare's 25, and 60 is
    /// above 25 but within Usual's 70. The bound is inclusive, so 5 is still Epic, and 90 exceeds
    /// every share and falls to the last rarity.
    /// </summary>
    [Theory]
    [InlineData(3f, ItemRarity.Epic)]
    [InlineData(5f, ItemRarity.Epic)]
    [InlineData(20f, ItemRarity.Rare)]
    [InlineData(60f, ItemRarity.Usual)]
    [InlineData(90f, ItemRarity.Usual)]
    public void TakeRarity_ComparesTheRollWithEachRaritysOwnShare_LowestChanceFirst(float roll, ItemRarity taken)
    {
        Assert.Equal(taken, ChestHelper.TakeRarity(Sorted, 100f, roll, _ => true));
    }

    [Fact]
    public void TakeRarity_WithoutCandidates_FallsThroughToTheNextRarity_AndTheLastOneTakesAnyRoll()
    {
        Assert.Equal(ItemRarity.Rare, ChestHelper.TakeRarity(Sorted, 100f, 3f, r => r != ItemRarity.Epic));
        Assert.Equal(ItemRarity.Usual, ChestHelper.TakeRarity(Sorted, 100f, 3f, r => r == ItemRarity.Usual));
        // The roll of 90 passes Epic and Rare by, and Usual, last in line, has no candidates, so
        // nothing is taken.
        Assert.Null(ChestHelper.TakeRarity(Sorted, 100f, 90f, r => r != ItemRarity.Usual));
    }

    [Fact]
    public void Draws_OverManyRolls_FollowTheShares()
    {
        var chest = Chest(1, 1, (ItemRarity.Usual, [70f]), (ItemRarity.Rare, [25f]), (ItemRarity.Epic, [5f]));
        var counts = new Dictionary<string, int>();
        const int rolls = 4000;
        for (var k = 0; k < rolls; k++)
            foreach (var entry in ChestHelper.GetItemRewards(chest).ItemContainer)
                counts[entry.Name] = counts.GetValueOrDefault(entry.Name) + 1;

        // Because each roll is compared with the rarity's own share, Epic takes 0 to 5, Rare 5 to
        // 25 and Usual the rest. The expected rates are therefore 5, 20 and 75 percent, not the 5,
        // 25 and 70 written in the chest.
        Assert.InRange(counts["gun_epic"] / (double)rolls, 0.035, 0.065);
        Assert.InRange(counts["gun_rare"] / (double)rolls, 0.17, 0.23);
        Assert.InRange(counts["gun_usual"] / (double)rolls, 0.72, 0.78);
    }

    [Fact]
    public void Roll_WithTheSameSeed_RepeatsExactly()
    {
        var chest = Chest(3, 2, (ItemRarity.Usual, [50f, 50f, 50f]), (ItemRarity.Rare, [40f, 40f, 40f]), (ItemRarity.Epic, [10f, 10f, 10f]));
        // Reseeds before rolling and flattens gold and cards into one string, so a difference in
        // either, or in their order, fails the comparison.
        string Roll()
        {
            _rig.Context.Random.Reseed(77);
            var reward = ChestHelper.GetItemRewards(chest);
            return string.Join(",", reward.Currency.Select(c => $"{c.Type}:{c.Amount}").Concat(reward.ItemContainer.Select(i => $"{i.Name}:{i.Amount}")));
        }

        Assert.Equal(Roll(), Roll());
    }

    [Theory]
    // Four chance lists make draws 0 to 4 possible: five of seven slots.
    [InlineData(7, 7, 5)]
    // Every list holds two chances: the third draw has a total of 0.
    [InlineData(3, 2, 2)]
    public void Draws_StopAtOneMoreThanTheListCount_AndSkipDrawsWithoutChance(int slots, int chancesPerList, int cards)
    {
        // All the chance lies on Usual and each draw pays one card, so the sum of cards counts the
        // draws that took place. The lists of zeros are there for their number, which sets the
        // limit of list count plus one.
        var chances = Enumerable.Repeat(100f, chancesPerList).ToArray();
        var none = Enumerable.Repeat(0f, chancesPerList).ToArray();
        var chest = Chest(slots, 1, (ItemRarity.Usual, chances), (ItemRarity.Rare, none), (ItemRarity.Epic, none), (ItemRarity.Legendary, none));

        var reward = ChestHelper.GetItemRewards(chest);

        Assert.Equal(cards, reward.ItemContainer.Sum(i => i.Amount));
    }

    [Fact]
    public void Draws_ThatPickTheSameItem_AddUpInOneEntry_AndGoldWithEqualEndsIsThatAmount()
    {
        // Usual has no chance, so all three draws take gun_rare at 2 cards each, giving 6. The
        // zero list is still needed: two lists allow three draws, one would allow two.
        var chest = Chest(3, 2, (ItemRarity.Usual, [0f, 0f, 0f]), (ItemRarity.Rare, [100f, 100f, 100f]));
        chest.GoldMin = chest.GoldMax = 10;

        var reward = ChestHelper.GetItemRewards(chest);

        var entry = Assert.Single(reward.ItemContainer);
        Assert.Equal(("gun_rare", 6), (entry.Name, entry.Amount));
        var gold = Assert.Single(reward.Currency);
        Assert.Equal((ProfilerWalletCurrencyType.Gold, 10), (gold.Type, gold.Amount));
    }

    [Fact]
    public void Draw_OfARarityWithoutAnAmountEntry_GivesNoCards()
    {
        var chest = Chest(1, 3, (ItemRarity.Rare, [100f]));
        // Leaves an amount for Usual alone, so the Rare draw finds none.
        chest.RarityAmount = [new Static.RarityArrayContainer(ItemRarity.Usual, [3])];

        var reward = ChestHelper.GetItemRewards(chest);

        Assert.Empty(reward.ItemContainer);
        // The log line proves that gun_rare was drawn, so the empty result comes from the missing
        // amount and not from a skipped draw.
        Assert.True(_rig.Log.Contains("Drop add gun_rare"));
    }

    [Fact]
    public void Roll_UsesTheLastOpenedStagesDrops_AndSkipsUnknownIds()
    {
        // Neither drop gives a Usual candidate, as gun_unknown has no record, so both draws end on
        // gun_epic. The chest still names stage_0, which shows that the pool follows the player's
        // progress and not the chest's StageId.
        _rig.Stage("stage_2", 2, drops: ["gun_unknown", "gun_epic"]);
        _rig.Player.Progress.AddProgress("stage_2", 0);
        _rig.Log.ExpectError("Item not exist gun_unknown");
        var chest = Chest(2, 1, (ItemRarity.Usual, [50f, 50f]), (ItemRarity.Epic, [50f, 50f]));

        var reward = ChestHelper.GetItemRewards(chest);

        Assert.Equal(2, Assert.Single(reward.ItemContainer, i => i.Name == "gun_epic").Amount);
        Assert.True(_rig.Log.Contains("Get chest to stage 2"));
    }

    /// <summary>
    /// The extra card needs an unfinished tutorial whose step list lacks OpenChest; another step in
    /// the list, such as TutorialScene, does not prevent it.
    /// </summary>
    [Theory]
    [InlineData(false, new TutorialStepType[0], 1)]
    [InlineData(false, new[] { TutorialStepType.TutorialScene }, 1)]
    [InlineData(false, new[] { TutorialStepType.OpenChest }, 0)]
    [InlineData(true, new TutorialStepType[0], 0)]
    public void OpenChest_DuringTheTutorialsChestStep_AddsOneCardOfTheTutorialGun(bool tutorialDone, TutorialStepType[] steps, int extra)
    {
        _rig.Item(TutorialConstains.GarantChestItem, ItemRarity.Usual);
        _rig.Player.IsTutorialCompleted = tutorialDone;
        _rig.Player.TutorialSteps.AddRange(steps);
        // An Epic-only chest, so the rolled card is gun_epic and the tutorial gun can come from
        // the extra alone.
        var chest = Chest(1, 1, (ItemRarity.Epic, [100f]));

        ChestHelper.OpenChest(chest);

        Assert.Equal(extra, _rig.Cards(TutorialConstains.GarantChestItem));
        Assert.Equal(1, _rig.Cards("gun_epic"));
    }

    [Fact]
    public void OpenChest_WithTheTutorialGunRolled_GivesItOneCardMore()
    {
        _rig.Stage("stage_3", 3, drops: [TutorialConstains.GarantChestItem]);
        _rig.Item(TutorialConstains.GarantChestItem, ItemRarity.Usual);
        _rig.Player.Progress.AddProgress("stage_3", 0);
        _rig.Player.IsTutorialCompleted = false;
        // Two draws of 2 cards make 4, and the tutorial's extra card raises the same entry to 5.
        // The window shows that total and the player is credited with it.
        var chest = Chest(2, 2, (ItemRarity.Usual, [100f, 100f]));

        ChestHelper.OpenChest(chest);

        var (_, reward) = Assert.Single(_rig.Windows.ChestRewards);
        Assert.Equal(5, Assert.Single(reward.ItemContainer).Amount);
        Assert.Equal(5, _rig.Cards(TutorialConstains.GarantChestItem));
    }

    [Fact]
    public void OpenChest_ShowsTheRollBeforeCreditingIt_ThenCreditsAndAnnounces()
    {
        var chest = Chest(1, 4, (ItemRarity.Rare, [100f]));
        chest.GoldMin = chest.GoldMax = 30;
        // Starts at a value the wallet check cannot match, so the test also fails if the window is
        // never shown.
        var goldAtShow = -1L;
        // Reads the wallet at the moment the window opens; it must still hold the starting gold,
        // with the 30 credited afterwards.
        _rig.Windows.OnChestShown = () => goldAtShow = _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        Static.Chest? opened = null;
        EventManager.Instance!.Subscribe<OpenChestEvent>(e => opened = e.Chest);

        ChestHelper.OpenChest(chest);

        Assert.Equal(Core.Wallet.StartGold, goldAtShow);
        Assert.Equal(Core.Wallet.StartGold + 30, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal(4, _rig.Cards("gun_rare"));
        Assert.Same(chest, opened);
    }

    /// <summary>
    /// An Epic pack maps to the Rare chest, so pack and chest rarities do not correspond one to
    /// one.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Usual, ChestRarity.Usual)]
    [InlineData(ItemRarity.Rare, ChestRarity.Rare)]
    [InlineData(ItemRarity.Epic, ChestRarity.Rare)]
    public void GetChest_OfAPack_TakesTheChestOfThePacksRarityForTheLastOpenedStage(ItemRarity packRarity, ChestRarity chestRarity)
    {
        // Two stages with two rarities each, so picking the wrong stage or the wrong rarity gives
        // a different chest. The pack names no stage; progress on stage_1 decides it.
        var chests = ChestProvider.Instance.ItemList;
        chests.Add(new Static.Chest { StageId = "stage_0", Rarity = ChestRarity.Usual });
        chests.Add(new Static.Chest { StageId = "stage_0", Rarity = ChestRarity.Rare });
        chests.Add(new Static.Chest { StageId = "stage_1", Rarity = ChestRarity.Usual });
        chests.Add(new Static.Chest { StageId = "stage_1", Rarity = ChestRarity.Rare });
        _rig.Player.Progress.AddProgress("stage_1", 0);

        var chest = ChestHelper.GetChest(new Static.ShopPack { Type = ShopPackType.Chest, Rarity = packRarity });

        Assert.Equal(("stage_1", chestRarity), (chest!.StageId, chest.Rarity));
    }
}
