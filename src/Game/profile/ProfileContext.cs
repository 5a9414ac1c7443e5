using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// What the profile's economy reaches outside itself, per runtime: the current profile, the meta-game's
/// random source, the analytics, the ad service, the in-app store with the platform its product ids are
/// for, and the windows. Part of the <see cref="GameContext"/>; the start-up's composition root fills it
/// when it has built the profile and the services, and a test sets its own parts. Until then analytics
/// go to the log and there is no store and no ad service; windows go through the window manager. Main
/// thread only.
/// </summary>
public sealed class ProfileContext
{
    private readonly GameRuntime _runtime;
    private IProfileWindows _windows;
    private RandomSource? _random;

    internal ProfileContext(GameRuntime runtime, IProfileWindows windows)
    {
        _runtime = runtime;
        _windows = windows;
    }

    /// <summary>The profile the game plays; null until one is loaded or created.</summary>
    public IPlayerProfile? Player { get; set; }

    /// <summary>
    /// The rule source of the meta-game (chest, reward and card rolls), apart from the runtime's cosmetic
    /// one and from any battle's. Seeded once from the runtime's source, so a seeded runtime repeats.
    /// </summary>
    public RandomSource Random
    {
        get => _random ??= new RandomSource(_runtime.Random.Range(0, int.MaxValue));
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAnalyticsService Analytics { get; set; } = new AnalyticsEmptyServiceAdapter(new SimulatedAnalyticsPlatform(null));

    /// <summary>The ad service; null while there is none (nothing is switched).</summary>
    public IAdvertisementService? Advertisement { get; set; }

    /// <summary>The in-app store; null while there is none (real-money packs cannot be bought).</summary>
    public IInAppStore? Store { get; set; }

    /// <summary>Which product ids of the pack table the store sells.</summary>
    public PlatformType Platform { get; set; } = PlatformType.All;

    public IProfileWindows Windows
    {
        get => _windows;
        set => _windows = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The context of the runtime current on this thread (a façade over <see cref="GameContext.Current"/>).</summary>
    public static ProfileContext Current => GameContext.Current.Profile;

    /// <summary>The current profile; a clear failure when none has been set.</summary>
    public static IPlayerProfile CurrentPlayer =>
        Current.Player ?? throw new InvalidOperationException("No player profile is loaded.");

    /// <summary>The runtime's context (a façade over <see cref="GameContext.Profile"/>).</summary>
    public static ProfileContext Of(GameRuntime runtime) => GameContext.Of(runtime).Profile;
}
