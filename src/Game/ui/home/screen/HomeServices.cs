using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The tutorial, ad and window connections the home windows use, one set per runtime. Tests and the later services
/// replace either through the setters before the home window opens.
/// </summary>
public sealed class HomeServices
{
    private readonly GameRuntime _runtime;
    private ITutorialProgress? _tutorial;

    private HomeServices(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's tutorial unless one was set.</summary>
    public ITutorialProgress Tutorial
    {
        get => _tutorial ?? TutorialController.Of(_runtime);
        set => _tutorial = value;
    }

    public IHomeAds Ads { get; set; } = new HomeAds();

    public IHomeConnections Connections { get; set; } = new HomeConnections();

    public static HomeServices Of(GameRuntime runtime) => GameContext.Of(runtime).Part(static c => new HomeServices(c.Runtime));

    /// <summary>The set of the runtime that is running now.</summary>
    public static HomeServices Current => Of(GameContext.Current.Runtime);
}
