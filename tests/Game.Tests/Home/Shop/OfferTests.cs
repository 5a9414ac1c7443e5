/*
 * Tests the shop page's offer carousel and the special offer popups on a ShopRig. HeaderOffers
 * adds numbered offers to the player and refreshes the page, after which a test initializes the
 * carousel with that list or shows it in a popup. Control then comes from arrow taps, from
 * completed offers followed by a clock tick, from closing the popup, or from a purchase elsewhere.
 * Popup tests also seed the saved list of waiting offer ids, because closing a popup is expected
 * to change it. Prices are read both with and without a store product.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The shop's offer carousel and the offer popups: paging, prices, parts, and closing offers as seen.</summary>
public sealed class OfferTests : IDisposable
{
    private readonly ShopRig _rig = new();

    public OfferTests()
    {
        // Runs before each test so that offers already open at the start do not mix with those the
        // test adds and counts.
        _rig.Home.CloseOffers();
    }

    public void Dispose() => _rig.Dispose();

    private WindowShopSpecialOffer Carousel => _rig.Page.Special[0];

    /// <summary>Header offers made, and the page refreshed so that their section, and with it the carousel, comes up.</summary>
    private List<Core.ShopOffer> HeaderOffers(int count)
    {
        // Ids count from 1 and the list from 0, so offers[1] is "shop_pack_special_offer_2". The
        // refresh and the step must both follow, or the section asserted below would not be up yet
        // and taps on the carousel would have no target.
        var offers = Enumerable.Range(1, count).Select(i => _rig.Player.Shop.AddGetOffer("shop_pack_special_offer_" + i)!).ToList();
        _rig.Refresh();
        _rig.T.Step();
        Assert.True(_rig.Page.SpecialSection.ActiveSelf);
        return offers;
    }

    /// <summary>
    /// The left arrow needs an offer before the shown one and the right arrow one after it: of
    /// three, index 0 has only the right, index 1 both and index 2 only the left.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    public void Carousel_ArrowsShowWhereThereIsAnotherOffer(int count, int shown, bool left, bool right)
    {
        var offers = HeaderOffers(count);

        Carousel.Initialize(offers, offers[shown]);

        Assert.Equal((left, right), (Carousel.LeftArrowShown, Carousel.RightArrowShown));
    }

    [Fact]
    public void Carousel_JoinsTheOffersPartsWithPlusSigns_OnItsFamilysBackground_AndPagesByItsArrows()
    {
        var offers = HeaderOffers(3);
        // With null as the offer to show, the carousel starts at the first of the list, which is
        // why one tap on Next lands on offers[1].
        Carousel.Initialize(offers, null);

        // The submachine gun's cards, gold, crystals and three rare cards.
        Assert.Equal(["5", "2000", "150", "3"], Carousel.Items.Select(i => i.Title));
        // Four parts have three gaps between them, hence three signs.
        Assert.Equal(3, Carousel.PlusSigns);
        var first = Carousel.BackgroundColor;

        _rig.TapOnPage(Carousel.FindButton("Next"));
        Assert.Same(offers[1], Carousel.CurrentOffer);
        Assert.NotEqual(first, Carousel.BackgroundColor);
        // The first tap returns from index 1 to 0 and the second finds nothing before it, so the
        // carousel must stay at the first offer rather than wrap round to the last.
        _rig.TapOnPage(Carousel.FindButton("Prev"));
        _rig.TapOnPage(Carousel.FindButton("Prev"));
        Assert.Same(offers[0], Carousel.CurrentOffer);
    }

    [Fact]
    public void Carousel_PricesWithoutAProduct_AreTheTablesDollars_AndTheOldOneFourTimesThat()
    {
        var context = ProfileContext.Of(_rig.Runtime);
        var store = context.Store;
        // Taking the store out of the context forces the price from the pack table: 1.99, and 1.99
        // * 4 = 7.96. It is put back before StoreReady, and the carousel is initialized again to
        // pick up the store's currency.
        context.Store = null;
        var offers = HeaderOffers(1);

        Carousel.Initialize(offers, null);
        Assert.Equal(("1.99 $", "7.96 $"), (Carousel.NewPrice, Carousel.OldPrice));

        context.Store = store;
        _rig.StoreReady();
        Carousel.Initialize(offers, null);
        Assert.Equal(("1.99 USD", "7.96 USD"), (Carousel.NewPrice, Carousel.OldPrice));
    }

    [Fact]
    public void Carousel_ACompletedOffer_GivesWayAtTheNextTick_AndWithNoneLeftTheCountdownStops()
    {
        var offers = HeaderOffers(2);
        // Starts on the last of the two, so completing it leaves just an earlier offer to fall
        // back to.
        Carousel.Initialize(offers, offers[1]);
        Assert.StartsWith("Ends in ", Carousel.TitleText, StringComparison.Ordinal);

        offers[1].SetCompleted();
        _rig.Tick();
        Assert.Same(offers[0], Carousel.CurrentOffer);

        offers[0].SetCompleted();
        _rig.Tick();
        var last = Carousel.TitleText;
        Assert.Null(Carousel.CurrentOffer);
        Assert.False(Carousel.IsListening);
        // A minute more of ticks must leave the title alone, which shows that the countdown has
        // really ended and not merely lost its offer.
        _rig.Tick(60);
        Assert.Equal(last, Carousel.TitleText);
    }

    [Fact]
    public void Popup_WithTwoUnseenOffers_ClosesThemOneByOne_EachLeavingTheWaitingList()
    {
        var offers = HeaderOffers(2);
        // The waiting list is saved as offer ids, in the order shown. It is seeded by hand here so
        // that each close can be checked against what remains.
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, offers.Select(o => o.Id).ToList());
        ProfileContext.Of(_rig.Runtime).Windows.ShowSpecialOffer([.. offers], false);
        var window = _rig.Windows.Get<WindowSpecialOffer>()!;
        Assert.Same(offers[0], window.Current);
        Assert.True(window.RightArrowShown);

        // Closing on an unseen offer marks it seen, takes its id off the list and moves to the
        // next; the window itself closes when no unseen offer is left.
        window.ClickClose();
        Assert.True(offers[0].IsSeen);
        Assert.Equal([offers[1].Id], PlayerPrefsHelper.Load<List<string>>(PlayerPrefsType.ShopOffers));
        Assert.Same(offers[1], window.Current);
        Assert.True(_rig.Windows.IsOpen<WindowSpecialOffer>());

        window.ClickClose();
        Assert.True(offers[1].IsSeen);
        Assert.True(_rig.Windows.IsClosed<WindowSpecialOffer>());
    }

    [Fact]
    public void Popup_WithEveryOfferSeen_OneCloseDropsTheWholeWaitingList()
    {
        var offers = HeaderOffers(2);
        foreach (var offer in offers)
            offer.SetSeen();
        PlayerPrefsHelper.Save(PlayerPrefsType.ShopOffers, offers.Select(o => o.Id).ToList());
        ProfileContext.Of(_rig.Runtime).Windows.ShowSpecialOffer([.. offers], false);

        _rig.Windows.Get<WindowSpecialOffer>()!.ClickClose();

        // The saved entry itself must be gone, not just be an empty list.
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.ShopOffers));
        Assert.True(_rig.Windows.IsClosed<WindowSpecialOffer>());
    }

    [Fact]
    public void Popups_ShowGoldAndCrystalsAsCounters_AndKeysAsATile()
    {
        // The fixture pack has a real price but no store product: each popup says so.
        _rig.T.Log.ExpectError("Error  Product not exist fx_offer:fx_offer");
        _rig.StoreReady();
        ShopPackProvider.Instance.ItemList.Add(new Static.ShopPack
        {
            Id = "fx_offer",
            OriginalId = "fx_offer",
            Type = ShopPackType.Special,
            Category = ShopPackCategory.Bonus,
            RealPrice = 2f,
            Timer = 3600,
            Currency = [new(ProfilerWalletCurrencyType.Gold, 500), new(ProfilerWalletCurrencyType.Crystals, 50), new(ProfilerWalletCurrencyType.KeysUsual, 1)],
        });
        // The pack has to be in ItemList before this call, which finds it by id.
        var offer = _rig.Player.Shop.AddGetOffer("fx_offer")!;

        var windows = ProfileContext.Of(_rig.Runtime).Windows;
        windows.ShowSpecialOffer(offer);
        var popup = _rig.Windows.Get<WindowSpecialOffer>()!;
        Assert.Equal((true, "500", true, "50"), (popup.GoldShown, popup.GoldText, popup.CrystalsShown, popup.CrystalsText));
        // Gold and crystals go to their counters, so of the pack's three currencies the key alone
        // is left as a tile.
        var key = Assert.Single(popup.Tiles);
        Assert.Same(SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.KeysUsual), key.Picture);
        // With no product found, the table's price of 2 is used, and four times that as the old
        // price.
        Assert.Equal(("2 $", "8 $"), (popup.NewPrice, popup.OldPrice));
        popup.ClickClose();

        windows.ShowSpecialOfferBonus(offer);
        var bonus = _rig.Windows.Get<WindowSpecialOfferBonus>()!;
        Assert.True(bonus.GoldShown && bonus.CrystalsShown);
        Assert.Single(bonus.Tiles);
    }

    [Fact]
    public void Popup_AnyPurchaseClosesIt()
    {
        var offers = HeaderOffers(1);
        ProfileContext.Of(_rig.Runtime).Windows.ShowSpecialOffer([.. offers], false);

        // Exactly the price of the first gold pack, so the purchase goes through without a store
        // dialog.
        _rig.SetCrystals(50);
        // A purchase made anywhere, not a tap: the popup covers the page.
        _rig.Page.Gold[0].OnClickBuy();

        Assert.True(_rig.Windows.IsClosed<WindowSpecialOffer>());
        // A close caused by a purchase does not count as the player having seen the offer, unlike
        // ClickClose.
        Assert.False(offers[0].IsSeen);
    }
}
