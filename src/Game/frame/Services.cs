namespace Duskwater.Ironvale;

/// <summary>
/// The service adapters of the running game, created once by <see cref="App"/> during start-up and
/// reached as <c>App.Instance.Services</c>. Each outside service stands here behind the game's own
/// interface; the ones the desktop build has no adapter for yet are added here, in start-up order,
/// when they are built.
/// </summary>
public sealed class Services
{
    /// <summary>Builds the services in start-up order: the in-memory store, then the analytics.</summary>
    public Services()
    {
        RuntimeStorage = new RuntimeStorageService();
        AnalyticsService = new AnalyticsEmptyServiceAdapter(new SimulatedAnalyticsPlatform(null));
    }

    /// <summary>Objects kept for the life of the process: the run in progress under "game_data", and a few flags.</summary>
    public IStorageService RuntimeStorage { get; }

    /// <summary>The analytics; its events go to the log until the analytics adapter stands behind it.</summary>
    public IAnalyticsService AnalyticsService { get; }

    /// <summary>The install attribution; release builds only, else null.</summary>
    public AttributionServiceAdapter? AttributionService { get; }

    /// <summary>Starts the services for the profile, in start-up order.</summary>
    public void Initialize(Core.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        AnalyticsService.Initialize(player.Id);
    }
}
