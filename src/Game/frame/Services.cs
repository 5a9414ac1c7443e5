using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The service adapters of the running game, created once by <see cref="App"/> during start-up and
/// reached as <c>App.Instance.Services</c>: each outside service behind the game's own interface, over
/// the desktop's platforms (the simulated mediation, the JSON-lines analytics, the simulated
/// notifications). The ad service and the attribution are components on children of the application
/// object, so they live as long as it does.
/// </summary>
public sealed class Services
{
    public const string NotificationsObjectName = "LocalNotifications";

    /// <summary>Builds the services in start-up order: the in-memory store, the analytics (with the attribution in release builds), the ad service, the notifications.</summary>
    /// <param name="runtime">The runtime the services live in.</param>
    /// <param name="app">The application object the service objects are made under.</param>
    /// <param name="isDebug">Whether this is a debug build: the development analytics and no attribution.</param>
    public Services(GameRuntime runtime, Transform? app, bool isDebug)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RuntimeStorage = new RuntimeStorageService();
        var platform = new SimulatedAnalyticsPlatform(runtime.App.PersistentDataPath, () => WallClock.Of(runtime).UtcNow);
        if (isDebug)
        {
            AnalyticsService = new AnalyticsEmptyServiceAdapter(platform);
        }
        else
        {
            AnalyticsService = new AnalyticsServiceAdapter(platform);
            AttributionService = new GameObject(runtime, AttributionServiceAdapter.ObjectName, app).AddComponent<AttributionServiceAdapter>();
        }
        var ads = AdvertisementTemplate.Instantiate(runtime, app);
        if (ads is not null)
            ads.Analytics = AnalyticsService;
        AdvertisementService = (IAdvertisementService?)ads ?? new AdvertisementEmptyServiceAdapter();
        if (AnalyticsService is AnalyticsServiceAdapter release)
            release.Advertisement = AdvertisementService;
        var notifications = new GameObject(runtime, NotificationsObjectName, app).AddComponent<SimulatedLocalNotifications>();
        LocalNotifications = notifications;
        LocalPushNotificationsService = new LocalPushNotificationServiceAdapter(notifications);
    }

    /// <summary>The desktop's notification platform behind <see cref="LocalPushNotificationsService"/>.</summary>
    internal SimulatedLocalNotifications LocalNotifications { get; }

    /// <summary>Objects kept for the life of the process: the run in progress under "game_data", and a few flags.</summary>
    public IStorageService RuntimeStorage { get; }

    /// <summary>The ad service: the component of the object made from the resource "Advertisement".</summary>
    public IAdvertisementService AdvertisementService { get; }

    /// <summary>The analytics: the development adapter in debug builds, the release adapter otherwise.</summary>
    public IAnalyticsService AnalyticsService { get; }

    public ILocalPushNotificationService LocalPushNotificationsService { get; }

    /// <summary>The install attribution; release builds only, else null.</summary>
    public AttributionServiceAdapter? AttributionService { get; }

    /// <summary>Starts the services for the profile, in start-up order: ads, analytics, notifications.</summary>
    public void Initialize(Core.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        AdvertisementService.Initialize(player.Id);
        AnalyticsService.Initialize(player.Id);
        LocalPushNotificationsService.Initialize();
    }
}
