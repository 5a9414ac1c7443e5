/*
 * Stands in for an ad platform in tests, with no behaviour of its own. What the code under test
 * asks for lands in one ordered list of plain strings, which tests read directly or through Count.
 * Answers come only from Raise, so the test decides which callback fires and when. A request can
 * also be made to throw, to play a platform that cannot send it.
 */
namespace Duskwater.Ironvale.Tests.Services;

/// <summary>A mediation platform that records what it is asked and raises the callbacks a test tells it to.</summary>
internal sealed class RecordingAdPlatform : IAdMediationPlatform
{
    public const string Rewarded = "rewarded-unit";
    public const string Banner = "banner-unit";
    public const string Interstitial = "interstitial-unit";

    /// <summary>
    /// Builds a new object on each read, so a test that changes one set of units does not affect
    /// the next.
    /// </summary>
    public static AdUnitSettings Units => new() { RewardedUnitId = Rewarded, BannerUnitId = Banner, InterstitialUnitId = Interstitial };

    public List<string> Calls { get; } = [];

    /// <summary>Requests throw, as a platform does that cannot send them.</summary>
    public bool RequestsThrow { get; set; }

    public event Action<string>? Initialized;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoFailed;
    public event Action<string>? RewardedVideoShown;
    public event Action<string>? RewardedVideoClicked;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoExpired;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;
    public event Action<string>? AdLoaded;
    public event Action<string, string>? AdFailed;

    /// <summary>
    /// Matches the whole string, so a banner request is found only with its size, as in "request
    /// banner 320x50".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public void Initialize(string adUnitId) => Calls.Add("initialize " + adUnitId);

    /// <summary>
    /// Notes only that the units were declared; the ids are not kept.
    /// </summary>
    public void DeclareUnits(string rewardedUnitId, string bannerUnitId, string interstitialUnitId) => Calls.Add("declare");

    public void RequestRewardedVideo(string adUnitId) => Request("request rewarded");

    public void RequestInterstitial(string adUnitId) => Request("request interstitial");

    public void RequestBanner(string adUnitId, int width, int height) => Request($"request banner {width}x{height}");

    /// <summary>
    /// Showing is only written down. No shown or closed callback follows until the test raises it.
    /// </summary>
    public void ShowRewardedVideo(string adUnitId) => Calls.Add("show rewarded");

    public void ShowInterstitial(string adUnitId) => Calls.Add("show interstitial");

    /// <summary>
    /// One method gives two different entries, so tests can tell hiding from showing.
    /// </summary>
    public void ShowBanner(string adUnitId, bool show) => Calls.Add(show ? "show banner" : "hide banner");

    /// <summary>Raises one callback by name, with the unit it belongs to.</summary>
    public void Raise(string callback)
    {
        // A callback without subscribers is skipped silently, while an unknown name throws, so a
        // misspelt name cannot pass as an event that had no effect. The failed cases carry the
        // reason "no fill".
        switch (callback)
        {
            case "initialized": Initialized?.Invoke(Rewarded); break;
            case "rewarded loaded": RewardedVideoLoaded?.Invoke(Rewarded); break;
            case "rewarded failed": RewardedVideoFailed?.Invoke(Rewarded, "no fill"); break;
            case "rewarded shown": RewardedVideoShown?.Invoke(Rewarded); break;
            case "rewarded clicked": RewardedVideoClicked?.Invoke(Rewarded); break;
            case "rewarded closed": RewardedVideoClosed?.Invoke(Rewarded); break;
            case "rewarded expired": RewardedVideoExpired?.Invoke(Rewarded); break;
            case "interstitial loaded": InterstitialLoaded?.Invoke(Interstitial); break;
            case "interstitial failed": InterstitialFailed?.Invoke(Interstitial, "no fill"); break;
            case "interstitial shown": InterstitialShown?.Invoke(Interstitial); break;
            case "interstitial clicked": InterstitialClicked?.Invoke(Interstitial); break;
            case "interstitial dismissed": InterstitialDismissed?.Invoke(Interstitial); break;
            case "interstitial expired": InterstitialExpired?.Invoke(Interstitial); break;
            case "banner loaded": AdLoaded?.Invoke(Banner); break;
            case "banner failed": AdFailed?.Invoke(Banner, "no fill"); break;
            default: throw new ArgumentException("No callback " + callback, nameof(callback));
        }
    }

    private void Request(string call)
    {
        // Recorded before the throw, so an attempt that fails is still counted and retries can be
        // checked.
        Calls.Add(call);
        if (RequestsThrow)
            throw new InvalidOperationException("offline");
    }
}
