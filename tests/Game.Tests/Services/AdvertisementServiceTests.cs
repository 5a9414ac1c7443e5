/*
 * Drives the advertisement service adapter through AdRig: a test makes a request, raises platform
 * callbacks by name with Platform.Raise, lets frames pass with Advance, then reads the recorded
 * platform calls, analytics events and answers. Loading, showing and closing are simulated by
 * those callbacks, so the order of Raise and Advance is part of each scenario. Building the rig
 * with started: false leaves out Initialize and the "initialized" callback, for tests that must
 * prepare something before them. The last test needs no rig, because the empty adapter works
 * without a platform.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public class AdvertisementServiceTests
{
    [Fact]
    public void Start_LoadsAnInterstitialAndARewardedVideo_WhenThePlatformHasStarted()
    {
        using var rig = new AdRig();
        // The rig's constructor has already called Initialize and raised "initialized", so the
        // list holds the whole start-up in order; the two load requests come last.
        Assert.Equal(["declare", "initialize " + RecordingAdPlatform.Rewarded, "request interstitial", "request rewarded"], rig.Platform.Calls);
    }

    [Fact]
    public void RewardedVideo_TwoRequestsInARow_TheFirstIsAnsweredNotShownAndOnlyTheSecondPays()
    {
        using var rig = new AdRig();
        rig.Platform.Raise("rewarded loaded");
        // Both requests use the same source, so rig.Answers cannot tell which of them was
        // answered. A separate list for each callback can.
        var firstAnswers = new List<bool>();
        var secondAnswers = new List<bool>();

        var first = rig.Ads.RequestRewardedVideo(AdSource.GetChestUsual, "", firstAnswers.Add);
        var second = rig.Ads.RequestRewardedVideo(AdSource.GetChestUsual, "", secondAnswers.Add);
        // No frame has run since the two calls: the second request cancels the first inside the
        // call itself, which answers it false and completes it.
        Assert.Equal([false], firstAnswers);
        Assert.Equal([(AdSource.GetChestUsual, false)], rig.Answers);
        Assert.True(first.IsCompleted);
        Assert.False(second.IsCompleted);

        // After 2.5 s the loaded video has been handed to the platform once; the cancelled request
        // must not add a second show.
        rig.Advance(2.5);
        Assert.Equal(1, rig.Platform.Count("show rewarded"));
        rig.Platform.Raise("rewarded shown");
        rig.Advance(0.3);
        rig.Platform.Raise("rewarded closed");
        rig.Advance(1);

        Assert.Equal([false], firstAnswers);
        Assert.Equal([true], secondAnswers);
        Assert.Equal([(AdSource.GetChestUsual, false), (AdSource.GetChestUsual, true)], rig.Answers);
        Assert.Null(rig.Preloader);
        // One request comes from the start-up, the other from the close, which loads the next
        // video.
        Assert.Equal(2, rig.Platform.Count("request rewarded"));
    }

    [Fact]
    public void RewardedVideo_ShowsThePreloaderWithoutItsCloseButton_UntilThePlatformReportsItShown()
    {
        using var rig = new AdRig();
        rig.Platform.Raise("rewarded loaded");
        rig.Ads.ShowRewardedVideo(AdSource.GetEnergy, "");
        Assert.NotNull(rig.Preloader);
        Assert.False(rig.Preloader!.CloseButton.ActiveSelf);
        rig.Advance(2.5);
        rig.Platform.Raise("rewarded shown");
        rig.Advance(0.3);
        // "rewarded closed" is not raised in this test, so the true answer and the closing of the
        // preloader depend on the shown callback alone.
        Assert.Equal([(AdSource.GetEnergy, true)], rig.Answers);
        Assert.Null(rig.Preloader);
        Assert.False(rig.AlertShown);
    }

    [Fact]
    public void RewardedVideo_ThePreloadersCloseButton_StopsTheShowAndAnswersNotShown()
    {
        using var rig = new AdRig();
        // No video has been loaded, so the request is still waiting when the button is tapped, and
        // the platform must not be asked to show anything.
        rig.Ads.ShowRewardedVideo(AdSource.GetBooster, "");
        rig.Advance(1);
        rig.Test.Log.ExpectError("Clickl close");
        // The button would otherwise stay hidden until the slow-connection threshold, 460 s while
        // loading, so the test switches it on itself.
        rig.Preloader!.SetButtonState(true);
        rig.Test.Tap(rig.Preloader.CloseButton.GetComponentInChildren<Duskwater.Engine.UI.Button>()!);
        rig.Advance(3);
        Assert.Equal([(AdSource.GetBooster, false)], rig.Answers);
        Assert.Null(rig.Preloader);
        Assert.Equal(0, rig.Platform.Count("show rewarded"));
    }

    /// <summary>
    /// Either condition alone skips the show: the first case has a loaded ad but ads are off, the
    /// second has ads on but nothing loaded. The caller is answered true in both.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Interstitial_WithAdsOffOrNoneLoaded_IsAnsweredShownAtOnce_AndTheCoolDownIsNotStarted(bool adsOn, bool loaded)
    {
        using var rig = new AdRig();
        // A long cool-down exposes a wrongly stored show time: a stamp of now would give now + 600
        // and block the next interstitial, while the untouched 0 does not.
        rig.Ads.SetInterstitialTimer(600);
        rig.Ads.EnableAds(adsOn);
        if (loaded)
            rig.Platform.Raise("interstitial loaded");

        rig.Ads.ShowInterstitialVideo(AdSource.GetEndGameExtraLootRegret, "");

        Assert.Equal([(AdSource.GetEndGameExtraLootRegret, true)], rig.Answers);
        Assert.True(rig.Ads.IsCanShowInterstitial, "0 + 600 is before now");
        Assert.Null(rig.Preloader);
        Assert.Equal(0, rig.Platform.Count("show interstitial"));
    }

    [Fact]
    public void IsCanShowInterstitial_IsTrueOnlyOnceTheCoolDownHasPassedAWholeSecond()
    {
        using var rig = new AdRig();
        Assert.True(rig.Ads.IsCanShowInterstitial, "no interstitial yet and no cool-down");
        rig.Ads.SetInterstitialTimer(30);
        rig.Platform.Raise("interstitial loaded");
        // Read just before the show with no frame between them, so it is the same second from
        // which the cool-down counts.
        var shownAt = TimeManager.Instance!.NowUnixSeconds;
        rig.Ads.ShowInterstitialVideo(AdSource.None, "");
        Assert.False(rig.Ads.IsCanShowInterstitial);

        var seen = new List<(long Since, bool Can)>();
        // Samples are taken four times a second until 33 s have passed, so both sides of the limit
        // are covered. With a cool-down of 30 the property is still false at 30 and turns true at
        // 31. Ending the loop earlier could leave the second Assert.All with an empty sequence,
        // which passes without checking anything.
        while (TimeManager.Instance!.NowUnixSeconds <= shownAt + 32)
        {
            rig.Advance(0.25);
            seen.Add((TimeManager.Instance.NowUnixSeconds - shownAt, rig.Ads.IsCanShowInterstitial));
        }
        Assert.All(seen.Where(s => s.Since <= 30), s => Assert.False(s.Can));
        Assert.All(seen.Where(s => s.Since > 30), s => Assert.True(s.Can));
    }

    [Fact]
    public void Banner_BeforeTheTutorialIsComplete_OnlyCancelsARunningShow()
    {
        using var rig = new AdRig();
        rig.Ads.ShowRewardedVideo(AdSource.GetEnergy, "");
        // Counted after the rewarded request has begun, so an equal count later means that
        // ShowBanner sent nothing to the platform.
        var calls = rig.Platform.Calls.Count;

        rig.Ads.ShowBanner(true);

        Assert.Equal(calls, rig.Platform.Calls.Count);
        Assert.Equal([(AdSource.GetEnergy, false)], rig.Answers);
        // FakeTutorial starts as incomplete. The first message is logged even so; the second
        // belongs to the path that is not reached until the tutorial is complete.
        Assert.Contains("Show banner tri :True", rig.Test.Log.Infos);
        Assert.DoesNotContain("Show banner True", rig.Test.Log.Infos);
    }

    [Fact]
    public void Banner_TheFirstRequestOnlyLoadsIt_ALaterOneShowsIt_AndFalseHidesIt()
    {
        using var rig = new AdRig();
        rig.Tutorial.IsComplete = true;
        rig.Ads.ShowBanner(true);
        Assert.Equal(1, rig.Platform.Count("request banner 320x50"));
        rig.Platform.Raise("banner loaded");
        // A banner that finishes loading is hidden straight away, so the request that loaded it
        // does not put it on the screen.
        Assert.Equal(1, rig.Platform.Count("hide banner"));

        rig.Ads.ShowBanner(true);
        rig.Ads.ShowBanner(true);
        // Two requests in a row give one platform call: a banner that is already showing is not
        // shown again.
        Assert.Equal(1, rig.Platform.Count("show banner"));
        rig.Ads.ShowBanner(false);
        Assert.Equal(2, rig.Platform.Count("hide banner"));

        rig.Ads.EnableAds(false);
        rig.Ads.ShowBanner(true);
        // The count stays at 1 from before: with ads off, a request for the loaded banner does not
        // reach the platform.
        Assert.Equal(1, rig.Platform.Count("show banner"));
    }

    /// <summary>
    /// Thresholds are in seconds from the request. For "show" the checks fall at 21 and 24 s around
    /// the text (22), at 40 and 43 s around the button (42), and at 63 s, after the end (62). For
    /// "load" they fall at 449, 452, 458, 461 and 501 s. Changing a threshold in the adapter means
    /// changing its number here.
    /// </summary>
    [Theory]
    [InlineData("load", 450, 460, 500)]
    [InlineData("show", 22, 42, 62)]
    public void SlowConnection_TheTextAndTheCloseButtonAppearAtTheirThresholds_ThenTheAlertAndNotShown(string phase, double textAfter, double buttonAfter, double endAfter)
    {
        using var rig = new AdRig(started: false);
        rig.Ads.Initialize("player");
        if (phase == "load")
        {
            // The request cannot be sent: nothing is loaded, loading or failed, and nothing is asked again.
            rig.Platform.RequestsThrow = true;
            rig.Platform.Raise("initialized");
        }
        else
        {
            // Loaded, but the platform never reports the show.
            rig.Platform.Raise("initialized");
            rig.Platform.Raise("rewarded loaded");
        }
        rig.Ads.ShowRewardedVideo(AdSource.GetResurrect, "");
        var preloader = rig.Preloader!;

        // Coarse frames keep the long case affordable: 501 s takes about 5,000 frames at 0.1 s,
        // against about 30,000 at the default 1/60 s.
        rig.Advance(textAfter - 1, frame: 0.1f);
        Assert.Equal(WindowPreloader.LoadingText, preloader.Title.Text);
        rig.Advance(3, frame: 0.1f);
        Assert.Equal(AdvertisementServiceAdapter.SlowConnectionText, preloader.Title.Text);
        Assert.False(preloader.CloseButton.ActiveSelf);
        rig.Advance(buttonAfter - textAfter - 4, frame: 0.1f);
        Assert.False(preloader.CloseButton.ActiveSelf);
        rig.Advance(3, frame: 0.1f);
        Assert.True(preloader.CloseButton.ActiveSelf);
        Assert.Empty(rig.Answers);

        rig.Advance(endAfter - buttonAfter, frame: 0.1f);
        Assert.Equal([(AdSource.GetResurrect, false)], rig.Answers);
        Assert.True(rig.AlertShown);
        Assert.Null(rig.Preloader);
    }

    [Fact]
    public void FailedLoads_AreRetriedFiveTimesWithinTheShow_ThenTheAlertAndNotShown()
    {
        using var rig = new AdRig();
        // The load made at start-up fails before the show begins, so the show starts with no video
        // and has to ask again itself.
        rig.Platform.Raise("rewarded failed");
        rig.Ads.ShowRewardedVideo(AdSource.GetFreeSpin, "");
        // Eight failures are more than the five retries allowed, so the loop would reveal a sixth
        // retry.
        for (var i = 0; i < 8; i++)
        {
            rig.Advance(1.2);
            rig.Platform.Raise("rewarded failed");
        }
        rig.Advance(2);
        // The 1 is the request from the start-up and the 5 are the retries made during the show.
        Assert.Equal(1 + 5, rig.Platform.Count("request rewarded"));
        Assert.Equal([(AdSource.GetFreeSpin, false)], rig.Answers);
        Assert.True(rig.AlertShown);
    }

    /// <summary>
    /// The expected names are written out because they do not follow from the enum names by one
    /// rule: GetDailyRewardExtra loses its "Extra", GetTimeRewardDouble its "Double", and None
    /// gives an empty placement.
    /// </summary>
    public static TheoryData<AdSource, string> Placements => new()
    {
        { AdSource.None, "" },
        { AdSource.GetEnergy, "get_energy_placement" },
        { AdSource.GetChestUsual, "get_chest_usual_placement" },
        { AdSource.GetChestRare, "get_chest_rare_placement" },
        { AdSource.GetResurrect, "get_resurrect_placement" },
        { AdSource.GetDailyRewardExtra, "get_daily_reward_placement" },
        { AdSource.GetEndGameExtraLoot, "get_end_game_extra_loot_placement" },
        { AdSource.GetEndGameExtraLootRegret, "get_extra_loot_regret_placement" },
        { AdSource.GetBooster, "get_booster_placement" },
        { AdSource.GetTimeRewardDouble, "get_time_reward_placement" },
        { AdSource.GetFreeSpin, "get_free_spin_placement" },
        { AdSource.GetSpecialPack, "get_special_pack_placement" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_OfEachSource_GoesToAnalyticsWithTheExtraField(AdSource source, string placement)
    {
        using var rig = new AdRig();
        rig.Ads.ShowRewardedVideo(source, "offer_7");
        // The callback carries no placement, so the service must remember the one from the latest
        // request. GetEnergy with "offer_7" gives "get_energy_placement_offer_7"; None leaves just
        // "_offer_7".
        rig.Platform.Raise("rewarded clicked");
        Assert.Equal("ad Clicked RewardedVideo " + placement + "_offer_7 0", rig.Analytics.Events.Last());
    }

    /// <summary>
    /// No show was requested, so placement and extra field are both empty and only the "_" that
    /// joins them is left. A close without a shown callback before it is reported as FailedShow,
    /// and a failed load goes out as a design event instead of an ad event.
    /// </summary>
    [Theory]
    [InlineData("rewarded loaded", "ad Loaded RewardedVideo _ 0")]
    [InlineData("rewarded failed", "design RewardedVideo_failed_load = 0")]
    [InlineData("rewarded shown", "ad Show RewardedVideo _ 0")]
    [InlineData("rewarded clicked", "ad Clicked RewardedVideo _ 0")]
    [InlineData("rewarded closed", "ad FailedShow RewardedVideo _ 0")]
    [InlineData("interstitial loaded", "ad Loaded Interstitial _ 0")]
    [InlineData("interstitial failed", "design Interstitial_failed_load = 0")]
    [InlineData("interstitial shown", "ad Show Interstitial _ 0")]
    [InlineData("interstitial clicked", "ad Clicked Interstitial _ 0")]
    [InlineData("interstitial dismissed", "ad FailedShow Interstitial _ 0")]
    public void Callbacks_AreReportedToAnalytics(string callback, string reported)
    {
        using var rig = new AdRig();
        rig.Platform.Raise(callback);
        Assert.Equal([reported], rig.Analytics.Events);
    }

    [Theory]
    [InlineData("rewarded", "rewarded closed", "ad Show RewardedVideo _ 0", "request rewarded")]
    [InlineData("interstitial", "interstitial dismissed", "ad Show Interstitial _ 0", "request interstitial")]
    public void Closing_AShownAd_ReportsItShownAndLoadsTheNext(string kind, string closed, string reported, string request)
    {
        using var rig = new AdRig();
        rig.Platform.Raise(kind + " loaded");
        var shown = kind + " shown";
        // Counted before the ad is shown and closed, so the request made at start-up is left out
        // of the difference.
        var requests = rig.Platform.Count(request);
        rig.Platform.Raise(shown);
        rig.Platform.Raise(closed);
        Assert.Equal(reported, rig.Analytics.Events.Last());
        Assert.Equal(requests + 1, rig.Platform.Count(request));
    }

    [Fact]
    public void NoAds_APackWithNoAdsOrTheStoredPreference_SwitchesAdsOff()
    {
        // The block disposes this rig and its runtime before the second one is built.
        using (var rig = new AdRig())
        {
            EventManager.Instance!.Publish(new ShopBuyShopPackEvent(new Static.ShopPack { Id = "plain" }));
            Assert.True(rig.Ads.IsAdsEnable);
            EventManager.Instance!.Publish(new ShopBuyShopPackEvent(new Static.ShopPack { Id = "no_ads", NoAds = true }));
            Assert.False(rig.Ads.IsAdsEnable);
        }

        // The preference is read during Initialize, so the rig must not be started until it has
        // been saved.
        using (var rig = new AdRig(started: false))
        {
            PlayerPrefsHelper.Save(PlayerPrefsType.NoAds, true);
            rig.Ads.Initialize("player");
            Assert.False(rig.Ads.IsAdsEnable);
            rig.Platform.Raise("initialized");
            Assert.Equal(0, rig.Platform.Count("request interstitial"));
            // Switching ads off stops the loading of interstitials only; rewarded videos are still
            // requested.
            Assert.Equal(1, rig.Platform.Count("request rewarded"));
        }
    }

    [Fact]
    public void EmptyAdapter_StoresItsFlags_KeepsHandlers_AndNeverAnswers()
    {
        var ads = new AdvertisementEmptyServiceAdapter();
        var answers = 0;
        ads.OnVideoCompleted += (_, _) => answers++;
        ads.ShowRewardedVideo(AdSource.GetEnergy, "");
        ads.ShowInterstitialVideo(AdSource.GetEnergy, "");
        // Neither flag has been set, so both read false. The subscribed handler is kept, as
        // HasHandlers shows, but the two show calls do not invoke it.
        Assert.False(ads.IsAdsEnable);
        Assert.False(ads.IsCanShowInterstitial);
        Assert.True(ads.HasHandlers);
        Assert.Equal(0, answers);
    }
}
