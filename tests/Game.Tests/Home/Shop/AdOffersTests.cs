/*
 * Tests the ads offer window on a ShopRig, from watching videos to taking the pack. Each test
 * opens the window through the home's connections, finds rows by their pack's original id, taps
 * their buttons, and plays the ad service by answering the waiting request. Answers given with
 * true raise an offer's count of videos seen; once the required number is reached, the row swaps
 * its video button for the get button.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Shop;

/// <summary>The window of offers unlocked by videos: the count of videos left, the get button, and rows that go once bought.</summary>
public sealed class AdOffersTests : IDisposable
{
    private readonly ShopRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static List<Core.ShopOffer> Offers() => ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.Ads);

    /// <summary>
    /// Offers already open are closed first, so the returned window is the one this call has shown.
    /// </summary>
    private WindowSpecialOfferAds Open()
    {
        _rig.Home.CloseOffers();
        // As the stage tab's Ads tile does, through the home's connections.
        new HomeConnections().ShowSpecialOffers(ShopPackCategory.Ads, Offers());
        return _rig.Windows.Get<WindowSpecialOfferAds>()!;
    }

    /// <summary>
    /// Single throws when the pack has no row or has two, so a missing offer fails at the lookup.
    /// </summary>
    private static WindowSpecialOfferAdsItem Row(WindowSpecialOfferAds window, string family) =>
        window.Rows.Single(r => r.Offer!.ShopPack!.OriginalId == family);

    [Fact]
    public void Row_CountsDownTheVideos_ThreeToZero_ThenOffersTheGet()
    {
        var window = Open();
        var row = Row(window, "shop_pack_special_small_ads_offer_1");
        // Starts with the text before any video, so three answers give four entries: 3, 2, 1, 0.
        var counts = new List<string> { row.CounterText };

        for (var i = 0; i < 3; i++)
        {
            Assert.True(row.AdsShown && !row.GetShown);
            _rig.T.Tap(row.AdsButton);
            Assert.Equal(AdSource.GetSpecialPack, _rig.Ads.Waiting!.Source);
            _rig.Ads.Answer(true);
            counts.Add(row.CounterText);
        }

        Assert.Equal(["3", "2", "1", "0"], counts);
        Assert.True(row.GetShown && !row.AdsShown);
        Assert.Contains("New offers in ", window.TimerText, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoRowsAskingForVideos_OnlyTheLaterRequestCounts()
    {
        var window = Open();
        var first = Row(window, "shop_pack_special_small_ads_offer_1");
        var second = Row(window, "shop_pack_special_big_ads_offer_1");

        // Both rows ask before any answer comes. The second request replaces the first, so the one
        // answer must credit the second offer only, and the first row must stop waiting too.
        _rig.T.Tap(first.AdsButton);
        _rig.T.Tap(second.AdsButton);
        _rig.Ads.Answer(true);

        Assert.Equal((0, 1), (first.Offer!.AdsSeen, second.Offer!.AdsSeen));
        Assert.False(first.WaitsForVideo || second.WaitsForVideo);
    }

    [Fact]
    public void Getting_RemovesTheRow_AndTheLastOneClosesTheWindow()
    {
        var window = Open();
        var count = window.Rows.Count;
        // With a single row, the first get would already close the window and the row count below
        // could not be checked.
        Assert.True(count >= 2);
        var gold = _rig.Gold;

        foreach (var offer in Offers().OfType<Core.ShopOfferAds>())
        {
            // Fills the missing views directly, without ads, so that each row can offer its get
            // button. An offer with 1 of 3 seen gets two more.
            for (var i = offer.AdsSeen; i < offer.AdsRequire; i++)
                offer.AddAdsSeen();
        }
        var tiny = Row(window, "shop_pack_special_tiny_ads_offer_1");
        _rig.T.Tap(tiny.GetButton);
        _rig.T.Step();
        Assert.True(_rig.Gold > gold);
        Assert.Equal(count - 1, window.Rows.Count);
        Assert.DoesNotContain(window.Rows, r => r.Offer!.ShopPack!.OriginalId == "shop_pack_special_tiny_ads_offer_1");

        // The window is looked up afresh in each pass because taking the last row closes it, which
        // ends the loop. Reward windows are put away first, as they would cover the next button.
        while (_rig.Windows.Get<WindowSpecialOfferAds>() is { } open && open.Rows.Count > 0)
        {
            _rig.CloseRewards();
            _rig.T.Tap(open.Rows[0].GetButton);
            _rig.T.Step();
        }
        Assert.True(_rig.Windows.IsClosed<WindowSpecialOfferAds>());
    }

    [Fact]
    public void ARowGivenAnInactiveOffer_Disappears_AndAChangeWithoutAnOfferIsIgnored()
    {
        var window = Open();
        var row = Row(window, "shop_pack_special_small_ads_offer_1");
        // An event carrying no offer must leave the rows as they are, so the counter still reads
        // 3.
        EventManager.Instance!.Publish(new ShopOfferChangeEvent(null));
        Assert.Equal("3", row.CounterText);

        var offer = row.Offer!;
        // A completed offer is no longer active, so handing it to the row again must destroy the
        // row by the next step.
        offer.SetCompleted();
        row.Initialize(offer, null);
        _rig.T.Step();

        Assert.True(row.IsDestroyed);
    }
}
