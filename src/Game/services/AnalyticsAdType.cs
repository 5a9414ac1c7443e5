namespace Duskwater.Ironvale;

/// <summary>The analytics platform's kinds of ad. The names appear in event names, so they are spelled as the platform spells them.</summary>
public enum AnalyticsAdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}
