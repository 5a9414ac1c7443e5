namespace Duskwater.Ironvale;

/// <summary>
/// The game's ad service: rewarded videos, interstitials and the bottom banner. Main thread only,
/// except that handlers may be added to and removed from <see cref="OnVideoCompleted"/> from any thread.
/// </summary>
/// <remarks>
/// A caller of a show adds its <see cref="OnVideoCompleted"/> handler first (removing it before, so it
/// is never there twice), checks the source in the handler, grants only when shown is true, and removes
/// the handler in it and when its window closes. A new show request, or any <see cref="ShowBanner"/>,
/// cancels a show still running; the cancelled request is answered with shown false.
/// </remarks>
public interface IAdvertisementService
{
    /// <summary>Whether interstitials and the banner may be shown; rewarded videos ignore it.</summary>
    bool IsAdsEnable { get; set; }

    /// <summary>True when the interstitial cool-down has run out; test it before <see cref="ShowInterstitialVideo"/>.</summary>
    bool IsCanShowInterstitial { get; }

    /// <summary>The answer to a show: its source, and whether the ad was shown (the reward is due).</summary>
    event Action<AdSource, bool>? OnVideoCompleted;

    /// <summary>Called once at start with the profile id.</summary>
    void Initialize(string userId);

    /// <summary>Starts a rewarded show; the answer arrives later, once, through <see cref="OnVideoCompleted"/>.</summary>
    void ShowRewardedVideo(AdSource source, string extraField);

    /// <summary>Starts an interstitial; answered at once with shown true when none can be shown.</summary>
    void ShowInterstitialVideo(AdSource source, string extraField);

    /// <summary>True asks for the bottom banner, false hides it.</summary>
    void ShowBanner(bool state);

    /// <summary>Sets <see cref="IsAdsEnable"/> for the rest of the process; not stored.</summary>
    void EnableAds(bool state);

    /// <summary>The least number of seconds between two interstitials.</summary>
    void SetInterstitialTimer(int seconds);

    /// <summary>
    /// <see cref="ShowRewardedVideo"/> with an answer for this request alone: <paramref name="onCompleted"/>
    /// runs once, with shown true when the reward is due. <see cref="OnVideoCompleted"/> is raised as well.
    /// </summary>
    AdRequest RequestRewardedVideo(AdSource source, string extraField, Action<bool>? onCompleted);

    /// <summary><see cref="ShowInterstitialVideo"/> with an answer for this request alone, as <see cref="RequestRewardedVideo"/>.</summary>
    AdRequest RequestInterstitialVideo(AdSource source, string extraField, Action<bool>? onCompleted);
}
