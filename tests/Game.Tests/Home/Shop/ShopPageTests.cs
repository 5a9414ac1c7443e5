/*
 * Tests the built shop page on a ShopRig: which sections are active, the crystal grid, the gold
 * and crystal tiles, and scrolling to a section. Tests change the player, tutorial, store or pack
 * data, then run Refresh, a step or an event so that the page takes the change up, and read its
 * layout and texts. Taps go through TapOnPage, which first scrolls the tile's section into view.
 * Scrolls run on real time, so tests of gradual scrolling advance that clock with steps around it,
 * and expected positions come from the page's own TargetOf.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The shop page: which sections show, the crystal grid around the first purchase, its scrolls, and the pack tiles.</summary>
public sealed class ShopPageTests : IDisposable
{
    private readonly ShopRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private WindowHomeShop Page => _rig.Page;

    [Fact]
    public void Sections_FollowTheTutorial_TheSubscription_AndTheHeaderOffers()
    {
        Assert.True(Page.ChestsSection.ActiveSelf);
        Assert.True(Page.SubscriptionSection.ActiveSelf);

        _rig.Home.Tutorial.Complete.Remove(TutorialStepType.GetStageReward);
        _rig.Refresh();
        Assert.False(Page.ChestsSection.ActiveSelf);

        var pack = ShopHelper.GetShopPack(WindowHomeShop.SubscriptionPackId)!;
        // The expiry is an hour ahead, so the subscription is active. No Refresh follows: a step
        // alone has to hide the section.
        _rig.Player.Shop.AddGetSubscription(pack.Id, ProfileClock.NowUnixSeconds + 3600);
        _rig.T.Step();
        Assert.False(Page.SubscriptionSection.ActiveSelf);

        // Completes the header offers that are already open, or the section would stay up for them
        // and the check below would prove nothing.
        foreach (var offer in ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.ShopHeader))
            offer.SetCompleted();
        _rig.Refresh();
        Assert.False(Page.SpecialSection.ActiveSelf);
        _rig.Player.Shop.AddGetOffer("shop_pack_special_offer_2");
        _rig.Refresh();
        // Compares with the same query the test used above, so the check holds whether or not the
        // added offer has a store product.
        Assert.Equal(ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.ShopHeader).Count > 0, Page.SpecialSection.ActiveSelf);
    }

    [Fact]
    public void FirstStorePurchaseOfCrystals_TightensTheGrid_AndTakesTheBandsAway()
    {
        _rig.StoreReady();
        var tile = Page.Crystals[0];
        // The first-purchase layout leaves room for the bands: top padding 30, row spacing 10 and
        // height 1200. After the purchase these become 10, -20 and 1120.
        Assert.Equal((30f, 10f, 1200f), (Page.CrystalsGrid.Padding.Top, Page.CrystalsGrid.Spacing.Y, Page.CrystalsFrame.SizeDelta.Y));
        Assert.True(tile.BandShown && tile.RibbonShown);
        Assert.Equal("+<color=#92D30F>80</color> bonus", tile.SubtitleText);

        _rig.TapOnPage(tile.FindButton("Card"));
        _rig.Store.Dialog!.Answer(StorePurchaseDialog.Choice.Buy);
        _rig.T.Step();

        Assert.Equal((10f, -20f, 1120f), (Page.CrystalsGrid.Padding.Top, Page.CrystalsGrid.Spacing.Y, Page.CrystalsFrame.SizeDelta.Y));
        Assert.All(Page.Crystals, t => Assert.False(t.BandShown || t.RibbonShown));
        Assert.Equal("Handful of Crystals", tile.SubtitleText);
        // The 15 crystals held before, the pack's 80 and the first purchase's further 80 make 175.
        Assert.Equal(15 + 80 + 80, _rig.Crystals);
    }

    [Fact]
    public void CrystalPrice_ReadsTheTablesDollars_WithoutAStore_ThenTheStoresOwnOnceItIsReady()
    {
        _rig.StoreReady();
        var context = ProfileContext.Of(_rig.Runtime);
        var store = context.Store;
        context.Store = null;
        _rig.Refresh();
        var tile = Page.Crystals[1];
        Assert.Equal(("4.99 $", "450"), (tile.PriceText, tile.TitleText));

        context.Store = store;
        // Published by hand, with no page refresh, to show that the tile rereads its price on this
        // event alone.
        EventManager.Instance!.Publish(new IapInitializedEvent());

        Assert.Equal("4.99 <color=#f5d692>USD</color>", tile.PriceText);
    }

    [Fact]
    public void GoldTile_BuysForCrystals_OrWhenShortWarnsAndScrollsToTheCrystals()
    {
        var tile = Page.Gold[0];
        Assert.Equal(("1200", "50"), (tile.TitleText, tile.PriceText));
        // One crystal below the price of 50, the closest balance that must still be refused.
        _rig.SetCrystals(49);
        var gold = _rig.Gold;

        _rig.TapOnPage(tile.FindButton("Card"));
        Assert.Equal("Not enough crystals", _rig.Windows.Get<WindowBlackLineWarning>()!.Title.Text);
        // The steps let the scroll start, the real-time advance carries it through, and the last
        // steps settle it before the position is read.
        _rig.T.Step(2);
        _rig.T.Advance(1.5, realTime: true);
        _rig.T.Step(2);

        Assert.Equal((49L, gold), (_rig.Crystals, _rig.Gold));
        // Screen 0 is the shop, so the scroll moved within the page and did not leave it.
        Assert.Equal(0, _rig.Home.Home.Scroll.CurrentScreen);
        Assert.Equal(Page.TargetOf(Page.CrystalsSection.Transform.GetSiblingIndex()), Page.ScrollPosition, 1f);

        _rig.SetCrystals(50);
        _rig.TapOnPage(tile.FindButton("Card"));
        Assert.Equal((0L, gold + 1200), (_rig.Crystals, _rig.Gold));
        Assert.Equal(["1200"], _rig.Windows.Get<WindowShopReward>()!.Tiles.Select(t => t.Amount));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void GoldTile_WithoutACrystalPriceOrWithoutGold_HidesItself(bool noPrice, bool noGold)
    {
        _rig.T.Log.ExpectError("no price or no reward");
        var tile = Page.Gold[1];
        var pack = tile.Pack!;
        // Each case breaks one half of the trade: a cost in gold leaves no crystal price, and a
        // reward in crystals leaves no gold. The pack is edited in place, so ReInitialize is
        // needed for the tile to notice.
        if (noPrice)
            pack.Cost = [new(ProfilerWalletCurrencyType.Gold, 10)];
        if (noGold)
            pack.Currency = [new(ProfilerWalletCurrencyType.Crystals, 10)];

        tile.ReInitialize();

        Assert.False(tile.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ShopPackType.Gold)]
    [InlineData(ShopPackType.Crystals)]
    [InlineData(ShopPackType.Chest)]
    public void ScrollTo_Immediately_JumpsToTheSectionsTop(ShopPackType type)
    {
        Page.ScrollTo(type, true);
        _rig.T.Step(2);

        // The last arm stands for Chest, the one remaining type among the cases; a new case of
        // another type would need its own arm.
        var section = type switch { ShopPackType.Gold => Page.GoldSection, ShopPackType.Crystals => Page.CrystalsSection, _ => Page.ChestsSection };
        Assert.Equal(Page.TargetOf(section.Transform.GetSiblingIndex()), Page.ScrollPosition, 0.5f);
        Assert.False(Page.IsScrolling);
    }

    [Fact]
    public void ScrollTo_Subscription_DoesNothing_AndASecondRequestTakesOverFromWhereTheFirstGot()
    {
        Page.ScrollTo(ShopPackType.Subscription, false);
        _rig.T.Step(2);
        Assert.Equal(0f, Page.ScrollPosition);

        Page.ScrollTo(ShopPackType.Gold, false);
        _rig.T.Step(2);
        _rig.T.Advance(0.4, realTime: true);
        var midway = Page.ScrollPosition;
        var gold = Page.TargetOf(Page.GoldSection.Transform.GetSiblingIndex());
        // Strictly between the top and the gold section, so the scroll has started and not
        // finished; without this the takeover below would not be tested.
        Assert.InRange(midway, 1f, gold - 1f);

        Page.ScrollTo(ShopPackType.Chest, false);
        _rig.T.Step(2);
        // The second scroll must begin near where the first had got. The margin of 30 allows for
        // the movement of the two steps.
        Assert.Equal(midway, Page.ScrollPosition, 30f);
        _rig.T.Advance(1.2, realTime: true);
        _rig.T.Step();
        Assert.Equal(Page.TargetOf(Page.ChestsSection.Transform.GetSiblingIndex()), Page.ScrollPosition, 0.5f);
    }

    [Fact]
    public void TileOfAnUnknownFamily_HidesItself_NamingTheId()
    {
        _rig.T.Log.ExpectError("no shop pack of the family \"shop_pack_gone\"");
        var tile = WindowShopGoldItem.Build(Page.GoldSection.Transform, "shop_pack_gone", new System.Numerics.Vector2(320f, 440f));

        // The tile is looked at after a step, since Build returns it before its pack has been
        // shown to be missing.
        _rig.T.Step();

        Assert.False(tile.GameObject.ActiveSelf);
    }
}
