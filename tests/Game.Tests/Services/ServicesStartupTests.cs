/*
 * Starts the whole game headless and checks which services came up and what they left behind. The
 * first test takes a debug and a non-debug build, compares the types of the services, then reads
 * the event, counter and notification files from the data folder. The second changes the player's
 * subscription while the game runs and watches the ad service follow it.
 */
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

/// <summary>The services as the start-up builds them, on a headless start of the whole game.</summary>
public class ServicesStartupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_BuildsTheServicesOfItsBuild_WritesTheStartEventsAndAValidCountersFile(bool debug)
    {
        using var rig = new StartupRig(debug: debug).Started();
        // The mediation fills its first requests after 1.5 s.
        rig.T.Advance(2, realTime: true);
        var services = rig.App.Services!;

        // A debug build gets the empty analytics adapter and no attribution service; the checks
        // after this branch hold for both builds.
        if (debug)
        {
            Assert.IsType<AnalyticsEmptyServiceAdapter>(services.AnalyticsService);
            Assert.Null(services.AttributionService);
        }
        else
        {
            Assert.IsType<AnalyticsServiceAdapter>(services.AnalyticsService);
            Assert.Same(rig.App.Transform, services.AttributionService!.Transform.Parent);
            Assert.Contains("Attribution connected", rig.T.Log.Infos);
        }
        var ads = Assert.IsType<AdvertisementServiceAdapter>(services.AdvertisementService);
        Assert.Same(rig.App.Transform, ads.Transform.Parent);
        Assert.Equal(AdvertisementServiceAdapter.ResourceName, ads.GameObject.Name);

        // The file holds one JSON object per line, so each line is parsed alone.
        var events = File.ReadAllLines(Path.Combine(rig.T.DataPath, SimulatedAnalyticsPlatform.EventsFileName)).Select(JObject.Parse).ToList();
        Assert.Contains(events, e => (string?)e["event"] == "start_game");
        Assert.Contains(events, e => (string?)e["kind"] == "ad" && (string?)e["action"] == "Loaded" && (string?)e["type"] == "RewardedVideo");
        // Even the earliest line must carry the player's id, so the id has to be set on the
        // platform before the first event is sent.
        Assert.All(events, e => Assert.Equal(rig.Player.Id, (string?)e["user"]));

        // Loading through the storage service under the player's id proves more than the file's
        // existence: its content must also read back as counters.
        var counters = new JsonDiskStorageService(rig.Player.Id).Load<AnalyticsServiceAdapter.AnalyticsData>(AnalyticsServiceAdapter.CountersFileName);
        Assert.NotNull(counters);
        Assert.Equal(StartupRig.Start, counters.LastDayAttempts);

        Assert.True(rig.Runtime.Preferences.HasKey(nameof(PushNotificationType.AbsenceNotificationShort)));
        Assert.True(File.Exists(Path.Combine(rig.T.DataPath, SimulatedLocalNotifications.FileName)));
        Assert.True(InAppPurchaseManager.Instance!.IsInitialized);
        Assert.True(SimulatedSocialPlatform.Of(rig.Runtime).IsInitialized);
        // Exactly one such line may appear; a start that initialized the platform twice and logged
        // both would fail.
        Assert.Single(rig.T.Log.Infos, l => l == "Social platform initialized");
    }

    [Fact]
    public void Subscription_SwitchesTheAdServiceOffWhileItRuns_AndOnAgainWhenItEnds()
    {
        using var rig = new StartupRig().Started();
        var ads = rig.App.Services!.AdvertisementService;
        Assert.True(ads.IsAdsEnable);
        // The end lies 3600 past the rig's current time, so the subscription is running until
        // Deactivate ends it early.
        var subscription = rig.Player.Shop.AddGetSubscription("shop_pack_subscription_1", rig.Now + 3600);
        Assert.False(ads.IsAdsEnable);
        subscription.Deactivate();
        Assert.True(ads.IsAdsEnable);
    }
}
