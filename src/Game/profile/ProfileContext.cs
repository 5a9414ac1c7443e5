using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What the profile's economy reaches outside itself, per runtime: the current profile, the analytics,
/// the ad service, the in-app store with the platform its product ids are for, and the windows. The
/// application root fills it when it has built the profile and the services; a test builds its own.
/// Until then analytics go only to the log and there is no store and no ad service; windows go through the
/// window manager. Main thread only.
/// </summary>
public sealed class ProfileContext
{
    /// <summary>The profile the game plays; null until one is loaded or created.</summary>
    public IPlayerProfile? Player { get; set; }

    public IAnalyticsService Analytics { get; set; } = new AnalyticsEmptyServiceAdapter(new SimulatedAnalyticsPlatform(null));

    /// <summary>The ad service; null while there is none (nothing is switched).</summary>
    public IAdvertisementService? Advertisement { get; set; }

    /// <summary>The in-app store; null while there is none (real-money packs cannot be bought).</summary>
    public IInAppStore? Store { get; set; }

    /// <summary>Which product ids of the pack table the store sells.</summary>
    public PlatformType Platform { get; set; } = PlatformType.All;

    public IProfileWindows Windows { get; set; } = new WindowManagerProfileWindows();

    /// <summary>The context of the runtime current on this thread, created on first use.</summary>
    public static ProfileContext Current =>
        Of(GameRuntime.Current ?? throw new InvalidOperationException("The profile needs a runtime current on this thread."));

    /// <summary>The current profile; a clear failure when none has been set.</summary>
    public static IPlayerProfile CurrentPlayer =>
        Current.Player ?? throw new InvalidOperationException("No player profile is loaded.");

    /// <summary>The runtime's context, created on first use.</summary>
    public static ProfileContext Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var context = runtime.GetService<ProfileContext>();
        if (context is null)
        {
            context = new ProfileContext();
            runtime.SetService(context);
        }
        return context;
    }
}
