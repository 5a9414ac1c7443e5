/*
 * Exercises the extra-loot window on a BattleWindowRig: the constructor caps the frame step and
 * starts a run, then each test opens the window for stage_0 through Show and drives it with taps,
 * wallet changes and clock advances. The continue callback does nothing but raise _continued, so
 * that counter tells whether and how often the window handed control on. Tests that change the
 * loot row through Data do so before Show, because the reels and prizes already exist when Show
 * returns.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The extra loot at the exit door: which slots are built, how the winner is drawn, and paying, granting and declining.</summary>
public class ExtraLootWindowTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the count starts at zero
    /// every time.
    /// </summary>
    private int _continued;

    public ExtraLootWindowTests()
    {
        // Keeps one frame from covering more than 1/60 s, so the checks at 1.2 s and 2.4 s are not
        // blurred by a coarse step.
        _rig.Runtime.Clock.MaximumDeltaTime = 1f / 60f;
        _rig.Run();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Hands out the provider's row itself, so a test that writes to it changes what the window
    /// will read.
    /// </summary>
    private Static.GameEndExtraLoot Data => GameEndExtraLootProvider.Instance.GetItem("stage_0")!;

    private WindowBattleSceneGameEndExtraLoot Show()
    {
        var window = _rig.Show<WindowBattleSceneGameEndExtraLoot>(pause: false, currencyPanel: true);
        window.Initialize("stage_0", () => _continued++);
        return window;
    }

    private bool Open => _rig.Windows.IsOpen<WindowBattleSceneGameEndExtraLoot>();

    [Fact]
    public void Slots_AreBuiltOnlyForOwnedRarities_AndSettleOnTheirPrizes()
    {
        var window = Show();
        var owned = _rig.Player.Inventory.Items.Values.Select(i => i.StaticItem).ToList();
        // A reel is expected exactly when the player owns an item of that rarity that the stage
        // also lists in DropItems; either condition alone is not enough.
        foreach (var (slot, rarity) in new[] { (WindowBattleSceneGameEndExtraLoot.SlotType.Usual, ItemRarity.Usual), (WindowBattleSceneGameEndExtraLoot.SlotType.Epic, ItemRarity.Epic), (WindowBattleSceneGameEndExtraLoot.SlotType.Rare, ItemRarity.Rare) })
            Assert.Equal(owned.Exists(i => i.Rarity == rarity && StageProvider.Instance.GetItem("stage_0")!.DropItems.Contains(i.Id)), window.Reels.ContainsKey(slot));
        Assert.True(window.Reels.ContainsKey(WindowBattleSceneGameEndExtraLoot.SlotType.Gold));
        var gold = (Static.CurrencyContainer)window.Prizes[WindowBattleSceneGameEndExtraLoot.SlotType.Gold];
        // Assert.InRange includes both ends, while the draw leaves the maximum out, hence the
        // minus one.
        Assert.InRange(gold.Amount, Data.GoldAmountMin, Data.GoldAmountMax - 1);
        Assert.Equal(WindowBattleSceneGameEndExtraLoot.GoldAmounts, window.Reels[WindowBattleSceneGameEndExtraLoot.SlotType.Gold].Entries.Count);

        _rig.T.Advance(1.2);
        foreach (var (slot, reel) in window.Reels)
        {
            Assert.False(reel.IsSpinning);
            // Compares references: the prize is fixed when the window is built, and the spin only
            // has to come to rest on it.
            Assert.Same(window.Prizes[slot], reel.Selected);
            var landed = reel.Entries.ToList().IndexOf(reel.Selected!);
            // The strip moves one cell per entry, so landing on index 4 means an offset of 4 *
            // CellSize.
            Assert.Equal(WindowBattleSceneGameEndExtraLootItem.CellSize * landed, reel.StripY, 0.01f);
        }
    }

    /// <summary>
    /// From 10 to 11 only 10 can come up, as 11 is excluded. From 10 to 10 and from 10 to 3 the
    /// range is empty, and the minimum is used.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 10)]
    [InlineData(10, 10, 10)]
    [InlineData(10, 3, 10)]
    public void GoldAmounts_LeaveOutTheMaximum_AndAMaximumNotAboveTheMinimumGivesTheMinimum(int min, int max, int only)
    {
        Data.GoldAmountMin = min;
        Data.GoldAmountMax = max;
        var window = Show();
        Assert.All(window.Reels[WindowBattleSceneGameEndExtraLoot.SlotType.Gold].Entries, e => Assert.Equal(only, ((Static.CurrencyContainer)e).Amount));
    }

    [Fact]
    public void Winner_FollowsTheChancesOnAnyScale()
    {
        var window = Show();
        var slots = window.Chances.Keys.Take(3).ToList();
        List<WindowBattleSceneGameEndExtraLoot.SlotType> Draw(float scale)
        {
            var chances = new Dictionary<WindowBattleSceneGameEndExtraLoot.SlotType, float> { [slots[0]] = 50 * scale, [slots[1]] = 30 * scale, [slots[2]] = 20 * scale };
            // Reseeding before each batch gives both scales the same random sequence, so the two
            // lists must agree draw by draw and not merely in proportion.
            _rig.Runtime.Random.Reseed(77);
            return [.. Enumerable.Range(0, 2000).Select(_ => window.CalculateWinnerSlot(chances))];
        }
        var whole = Draw(1f);
        Assert.Equal(whole, Draw(0.01f));
        // Of 2000 draws, a 50 in 100 chance should give about 1000 and a 20 in 100 chance about
        // 400; the bounds leave room for chance.
        Assert.InRange(whole.Count(s => s == slots[0]), 900, 1100);
        Assert.InRange(whole.Count(s => s == slots[2]), 320, 480);
    }

    [Fact]
    public void Bought_HighlightsGrantsAndShowsThePopup_AndItsCloseContinuesOnce_WithTheButtonsLockedMeanwhile()
    {
        // Forty crystals would pay for two purchases of 20, so a single charge below is due to the
        // lock and not to an empty wallet.
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 40);
        var crystals = _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
        var gold = _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        var window = Show();
        _rig.Tap(window.BuyButton);
        Assert.True(window.IsLocked);
        // With the window locked, a second purchase, a decline and a finished ad must all be
        // without effect.
        _rig.Tap(window.BuyButton);
        _rig.Tap(window.CloseButton);
        _rig.Ads.Complete(AdSource.GetEndGameExtraLoot, true);
        Assert.Equal(crystals - 20, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals));
        Assert.True(Open);

        _rig.T.Advance(2.4);
        Assert.False(_rig.Windows.IsOpen<WindowShopReward>());
        _rig.T.RunUntil(() => _rig.Windows.IsOpen<WindowShopReward>(), "the reward popup", 600);
        var popup = _rig.Windows.Get<WindowShopReward>()!;
        Assert.Single(popup.Tiles);
        Assert.Equal(0, _continued);
        popup.Close();

        Assert.Equal(1, _continued);
        Assert.False(Open);
        var gotGold = _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold) - gold;
        // The prize is drawn at random: gold shows in the wallet, while an item drop is recognised
        // by its log line.
        Assert.True(gotGold > 0 || _rig.T.Log.Contains("Chance drop "), "something was granted");
    }

    [Fact]
    public void ShortOfCrystals_AsksTheExchangeAndBuysAfterIt()
    {
        // Emptying the wallet first makes the balance exactly 12, so a price of 20 leaves 8 to ask
        // for, and 12 + 8 - 20 ends at zero.
        _rig.Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals));
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 12);
        var window = Show();
        _rig.Tap(window.BuyButton);
        Assert.Equal([8], _rig.Exchange.Asked);
        // While the exchange is pending the window stays unlocked; its completion carries the
        // purchase through without another tap.
        Assert.False(window.IsLocked);
        _rig.Exchange.Complete(_rig.Player);
        Assert.True(window.IsLocked);
        Assert.Equal(0, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals));
    }

    [Fact]
    public void Declined_ContinuesOnceGrantingNothing()
    {
        var before = _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        var window = Show();
        _rig.Tap(window.CloseButton);
        // Leaves time for a late grant or a second continue to show itself before the counts are
        // checked.
        _rig.T.Advance(4);
        Assert.Equal(1, _continued);
        Assert.Equal(before, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.False(_rig.Windows.IsOpen<WindowShopReward>());
        Assert.Equal(0, _rig.Ads.Listeners);
    }

    [Theory]
    [InlineData("no row")]
    [InlineData("no slot")]
    public void NothingToOffer_ContinuesAtOnce(string fault)
    {
        if (fault == "no row")
        {
            GameEndExtraLootProvider.Instance.ItemList.Clear();
            // Registered before Show, because opening the window is what looks the row up and logs
            // the error.
            _rig.T.Log.ExpectError("stage_0");
        }
        else
        {
            // Gold without a chance, and item slots without an amount.
            Data.GoldChance = 0;
            Data.UsualAmount = Data.DoubleUsualAmount = Data.EpicAmount = Data.RareAmount = 0;
        }
        Show();
        // No time is advanced after Show, so the window has to close and continue within
        // Initialize itself.
        Assert.False(Open);
        Assert.Equal(1, _continued);
    }
}
