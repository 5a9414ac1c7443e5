/*
 * Tests the profile's windows by calling the profile or its IProfileWindows and then looking at
 * the window the manager holds. EconomyRig with shipped content supplies player, shop and
 * templates, and Tap presses buttons by name as a user would. The windows act back on the game, so
 * tests also check wallet, analytics, stored offers and close callbacks. Because
 * WindowManager.Instance is static, the constructor has the rig ready before any test body runs.
 */
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

/// <summary>The profile's windows through the window manager, on the game's own content.</summary>
public class ProfileWindowsTests : IDisposable
{
    private readonly EconomyRig _rig = new(shippedContent: true);

    public ProfileWindowsTests()
    {
        _rig.Profile.T.Step();
        // The player owns the pistol from the start, so a reward of its cards refers to a known
        // item.
        _rig.Player.Inventory.AddItem(ItemHelper.GetItem("item_weapon_pistol"), false);
    }

    public void Dispose() => _rig.Dispose();

    private static WindowManager Windows => WindowManager.Instance!;

    private IProfileWindows Profile => _rig.Context.Windows;

    private void Tap(WindowBase window, string button)
    {
        // Single makes the test fail when the name is missing or used twice in the window.
        _rig.Profile.T.Tap(window.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == button));
    }

    [Fact]
    public void Context_ReachesTheWindowsThroughTheWindowManager()
    {
        Assert.IsType<WindowManagerProfileWindows>(Profile);
    }

    [Fact]
    public void ShopReward_ListsCardsCurrenciesFeaturesAndEnergy_AndItsCloseButtonRunsTheCloseAction()
    {
        var closed = 0;

        // The unknown item gets no tile, which is why five entries passed in give four tiles:
        // cards, currency, feature, energy.
        Profile.ShowShopReward([new("item_weapon_pistol", 3), new("item_unknown", 9)], [new(ProfilerWalletCurrencyType.Gold, 120)],
            [new(ProfileFeaturesType.Resurrection, 1)], 5, () => closed++);

        var window = Windows.Get<WindowShopReward>()!;
        Assert.Equal(["3", "120", "1", "5"], window.Tiles.Select(t => t.Amount));
        Assert.Same(SpriteHelper.GetIcon("item_weapon_pistol", true), window.Tiles[0].Picture);
        Assert.Same(SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Gold), window.Tiles[1].Picture);
        // The popup pops first; its buttons settle where they stay.
        _rig.Profile.T.Advance(0.5, realTime: true);
        Tap(window, "Close");
        Assert.True(Windows.IsClosed<WindowShopReward>());
        // Exactly one call: the close action must not run again when the window finishes closing.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ShopReward_WithNothingToShow_ClosesAtOnce()
    {
        var closed = 0;

        // The only entry is unknown, so no tile is left; the close action still has to run, or a
        // caller waiting for it would hang.
        Profile.ShowShopReward([new("item_unknown", 2)], [], [], 0, () => closed++);

        Assert.True(Windows.IsClosed<WindowShopReward>());
        Assert.Equal(1, closed);
    }

    [Fact]
    public void DailyRewardTake_BuysTheExtraSideForCrystals_WhenTheWalletHoldsThem()
    {
        // The calendar is replaced with known amounts: 10 gold on the free side and 3 keys on the
        // extra side of the first day.
        DailyRewardProvider.Instance.ItemList =
        [
            new Static.DailyReward { Currency = [new(ProfilerWalletCurrencyType.Gold, 10)], CurrencyAds = [new(ProfilerWalletCurrencyType.KeysUsual, 3)] },
            new Static.DailyReward(),
        ];
        _rig.Player.InitializeEnergy();
        var calendar = new Core.DailyReward();
        // Completing the day opens the window but does not take the reward; LastRewardTaken stays
        // at -1 until the purchase succeeds.
        calendar.CompleteReward(DailyRewardProvider.Instance.ItemList[0], false);
        var window = Windows.Get<WindowDailyRewardTake>()!;
        Assert.Equal(["10"], window.FreeTiles.Select(t => t.Amount));
        Assert.Same(SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Gold), window.FreeTiles[0].Picture);

        // The wallet holds too few crystals for this first try, so the window stays open and
        // nothing is taken.
        Tap(window, "Buy");
        Assert.True(Windows.IsOpen<WindowDailyRewardTake>());
        Assert.Equal(-1, calendar.LastRewardTaken);

        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 20);
        Tap(window, "Buy");

        Assert.True(Windows.IsClosed<WindowDailyRewardTake>());
        // What is left after 20 crystals were added and the price was taken once.
        Assert.Equal(5, _rig.Crystals);
        Assert.Equal(3, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.KeysUsual));
        Assert.Equal(["daily_reward_0_buy"], _rig.Analytics);
        // The single tile shows the 3 bought keys, so the free side's gold is not part of this
        // reward window.
        var keys = Assert.Single(Windows.Get<WindowShopReward>()!.Tiles);
        Assert.Equal(("3", SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.KeysUsual)), (keys.Amount, keys.Picture));
    }

    [Fact]
    public void ChestPack_BoughtForAVideo_OpensTheChestWindowWithTheCurrencyPanel()
    {
        // The currency panel is a home-screen window not built yet; the manager reports that it is missing.
        _rig.Log.ExpectError("no currency panel window is registered");
        _rig.StartShop();
        var pack = ShopHelper.GetChest(ChestRarity.Usual)!;
        var gold = _rig.Gold;

        _rig.Player.Shop.BuyShopPack(pack, null, true, 1f);

        var window = Windows.Get<WindowChestItemsReward>()!;
        Assert.True(window.Settings.CurrencyPanel);
        Assert.Equal(ChestRarity.Usual, window.Chest!.Rarity);
        Assert.Contains(window.Items, i => i.Picture == SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Gold));
        // The pack's gold is random or tabled, so only a rise over the earlier balance is checked.
        Assert.True(_rig.Gold > gold);
        Assert.Contains("chest_open_Usual_Ads_no_sale", _rig.Analytics);
    }

    [Fact]
    public void WaitingOffer_IsShownWhenTheHomeWindowComesUp_AndClosingItMarksItSeen()
    {
        _rig.StartShop();
        var offer = _rig.Player.Shop.AddGetOffer("shop_pack_special_offer_1")!;
        // The waiting list holds offer ids in the preferences and must be filled before the home
        // window is shown, since showing it is what reads the list.
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, new List<string> { offer.Id });
        WindowTemplates.Register<TestHome>(_rig.Profile.T.Runtime, _ => { });

        Windows.Show<TestHome>();

        var window = Windows.Get<WindowSpecialOffer>()!;
        Assert.Same(offer, window.Current);
        // Showing the offer is not enough to mark it; only closing the window does, and that also
        // empties the waiting list and writes the flag to the shop's file.
        Assert.False(offer.IsSeen);
        Tap(window, "Close");
        Assert.True(offer.IsSeen);
        Assert.Empty(PlayerPrefsHelper.Load<List<string>>(PlayerPrefsType.ShopOffers)!);
        Assert.True(_rig.ShopFile<List<Dto.ShopOffer>>("sdo")!.Single(o => o.Id == offer.Id).Seen);
        Assert.True(Windows.IsClosed<WindowSpecialOffer>());
    }

    [Fact]
    public void OfferWindows_CloseThemselves_WhenNoOfferIsActive()
    {
        _rig.StartShop();
        var offer = _rig.Player.Shop.AddGetOffer("shop_pack_special_offer_1")!;
        // A completed offer is no longer active, so both windows find nothing to show and close
        // without a tap.
        offer.SetCompleted();

        Profile.ShowSpecialOffer([offer], false);
        Profile.ShowSpecialOfferBonus(offer);

        Assert.True(Windows.IsClosed<WindowSpecialOffer>());
        Assert.True(Windows.IsClosed<WindowSpecialOfferBonus>());
    }

    [Fact]
    public void LevelUp_ShowsTheFirstLevelReached_WithTheGamePaused()
    {
        // With level 4 reached by 2 level-ups, the first new level is 4 - 2 + 1 = 3, which is what
        // the window must name.
        _rig.Player.Level = 4;

        Profile.ShowLevelUp(2, null);

        var window = Windows.Get<WindowLevelUp>()!;
        Assert.Equal("Level 3", window.Title.Text);
        Assert.Equal("3", window.Level.Text);
        Assert.Equal(0f, _rig.Profile.T.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The Home role is what makes showing this empty window count as the home screen coming up.
    /// </summary>
    [WindowRole(WindowRole.Home)]
    private sealed class TestHome : WindowBase;
}
