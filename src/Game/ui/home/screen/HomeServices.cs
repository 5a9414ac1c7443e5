using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The tutorial, ad and window connections the home windows use, one set per runtime. Tests and the later services
/// replace either through the setters before the home window opens.
/// </summary>
public sealed class HomeServices
{
    public IHomeTutorial Tutorial { get; set; } = new HomeTutorial();

    public IHomeAds Ads { get; set; } = new HomeAds();

    public IHomeConnections Connections { get; set; } = new HomeConnections();

    public static HomeServices Of(GameRuntime runtime) => GameContext.Of(runtime).Part(static _ => new HomeServices());

    /// <summary>The set of the runtime that is running now.</summary>
    public static HomeServices Current => Of(GameContext.Current.Runtime);
}
