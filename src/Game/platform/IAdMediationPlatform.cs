namespace Duskwater.Ironvale;

/// <summary>
/// An ad-mediation platform as its SDK is shaped: units declared once, a request and a show per unit,
/// and callbacks carrying the unit id. Every call and every callback happens on the main thread.
/// A request may throw; the caller treats that as no request.
/// </summary>
public interface IAdMediationPlatform
{
    event Action<string>? Initialized;
    event Action<string>? RewardedVideoLoaded;
    event Action<string, string>? RewardedVideoFailed;
    event Action<string>? RewardedVideoShown;
    event Action<string>? RewardedVideoClicked;
    event Action<string>? RewardedVideoClosed;
    event Action<string>? RewardedVideoExpired;
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialFailed;
    event Action<string>? InterstitialShown;
    event Action<string>? InterstitialClicked;
    event Action<string>? InterstitialDismissed;
    event Action<string>? InterstitialExpired;

    /// <summary>Any ad of a unit loaded; the game listens for the banner's.</summary>
    event Action<string>? AdLoaded;

    event Action<string, string>? AdFailed;

    /// <summary>Starts the platform; <see cref="Initialized"/> follows.</summary>
    void Initialize(string adUnitId);

    void DeclareUnits(string rewardedUnitId, string bannerUnitId, string interstitialUnitId);

    void RequestRewardedVideo(string adUnitId);

    void RequestInterstitial(string adUnitId);

    /// <summary>Requests a banner of the size, in points, at the bottom centre of the safe area.</summary>
    void RequestBanner(string adUnitId, int width, int height);

    void ShowRewardedVideo(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void ShowBanner(string adUnitId, bool show);
}
