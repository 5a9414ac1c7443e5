/*
 * Checks when the subscription window opens and closes and which links it lets through. ShopRig
 * supplies the game, the shop page and a store whose dialog the tests answer themselves, and it
 * records opened addresses in Opened. Most tests call StoreReady before showing the window,
 * because without a store product it closes at once.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The subscription offer: no product closes it, its links open only the game's two pages, and its own purchase closes it.</summary>
public sealed class SubscriptionTests : IDisposable
{
    private readonly ShopRig _rig = new();
    private readonly Static.ShopPack _pack;

    public SubscriptionTests()
    {
        // Runs before each test, as xUnit creates a new instance for every case, so no other offer
        // is open when the test starts.
        _rig.Home.CloseOffers();
        _pack = ShopHelper.GetShopPack(WindowHomeShop.SubscriptionPackId)!;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void WithoutAStoreProduct_TheOfferClosesAtOnce()
    {
        ProfileContext.Of(_rig.Runtime).Store = null;

        ShopWindows.ShowSubscription(_pack);

        Assert.True(_rig.Windows.IsClosed<WindowSubscription>());
    }

    [Fact]
    public void TheTilesTap_OpensTheOffer_WithTheStorePrice()
    {
        _rig.StoreReady();
        _rig.T.Tap(_rig.Page.Subscriptions[0].FindButton("Card"));

        var window = _rig.Windows.Get<WindowSubscription>()!;
        Assert.Equal("Subscribe for 4.99 USD", window.PriceText);
        // The link ids carry a trailing space, which OpenLink has to remove before it compares the
        // address.
        Assert.Contains("<link=\"https://duskwater.example/terms-of-use \">", window.Description.Text, StringComparison.Ordinal);
        Assert.Contains("<link=\"https://duskwater.example/privacy-policy \">", window.Description.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows show spaces being dropped, at the end and in the middle. The other two
    /// are refused, one for its host and one for http in place of https; they log an error and open
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("https://duskwater.example/terms-of-use ", "https://duskwater.example/terms-of-use")]
    [InlineData("https://duskwater.example/privacy -policy", "https://duskwater.example/privacy-policy")]
    [InlineData("https://elsewhere.example/terms-of-use", null)]
    [InlineData("http://duskwater.example/terms-of-use", null)]
    public void ALink_OpensOnlyOneOfTheGamesTwoPages(string linkId, string? opened)
    {
        if (opened is null)
            _rig.T.Log.ExpectError("Subscription link refused");
        _rig.StoreReady();
        var window = ShopWindows.ShowSubscription(_pack)!;

        window.OpenLink(linkId);

        Assert.Equal(opened is null ? [] : [new Uri(opened)], _rig.Opened);
    }

    [Fact]
    public void ATapOutsideTheLinks_OpensNothing()
    {
        _rig.StoreReady();
        var window = ShopWindows.ShowSubscription(_pack)!;
        _rig.T.Step();

        _rig.Home.Tap(window.BuyButton);
        _rig.T.Tap(window.Description);

        Assert.Empty(_rig.Opened);
    }

    [Fact]
    public void AnotherPurchase_LeavesItOpen_ItsOwnClosesIt_AndThePageHidesTheSection()
    {
        _rig.StoreReady();
        var window = ShopWindows.ShowSubscription(_pack)!;
        _rig.SetCrystals(50);
        // A purchase made anywhere, not a tap: the offer covers the page.
        _rig.Page.Gold[0].OnClickBuy();
        Assert.True(_rig.Windows.IsOpen<WindowSubscription>());
        // The gold pack's reward is taken away before the subscription's own button is tapped.
        _rig.CloseRewards();

        _rig.T.Tap(window.BuyButton);
        // The tap only brings up the store's dialog; the purchase goes through with this answer,
        // and the step lets the window react.
        _rig.Store.Dialog!.Answer(StorePurchaseDialog.Choice.Buy);
        _rig.T.Step();

        Assert.True(_rig.Windows.IsClosed<WindowSubscription>());
        Assert.False(_rig.Page.SubscriptionSection.ActiveSelf);
    }
}
