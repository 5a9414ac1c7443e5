/*
 * Keeps the adapter's ad state in step with the mediation platform's events. Handlers turn events
 * into flags and analytics reports, and the routine ShowInternal polls the rewarded and
 * interstitial flags, so no handler answers a request itself. Initialization, closing, dismissal
 * and expiry start the next load, which is how an ad is kept ready between shows. Handlers are
 * attached on enable or when a platform is set, and detached on disable or before the platform is
 * replaced.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class AdvertisementServiceAdapter
{
    /// <summary>
    /// The flag lets OnEnable and the Platform setter both call this without subscribing twice,
    /// which would run each handler twice per event. Without a platform the flag stays false, so
    /// one set later can still be attached.
    /// </summary>
    private void AddPlatformHandlers()
    {
        var p = Platform;
        if (p is null || _platformHandlers)
            return;
        _platformHandlers = true;
        p.Initialized += OnPlatformInitialized;
        p.RewardedVideoLoaded += OnRewardedVideoLoaded;
        p.RewardedVideoFailed += OnRewardedVideoFailed;
        p.RewardedVideoShown += OnRewardedVideoShown;
        p.RewardedVideoClicked += OnRewardedVideoClicked;
        p.RewardedVideoClosed += OnRewardedVideoClosed;
        p.RewardedVideoExpired += OnRewardedVideoExpired;
        p.InterstitialLoaded += OnInterstitialLoaded;
        p.InterstitialFailed += OnInterstitialFailed;
        p.InterstitialShown += OnInterstitialShown;
        p.InterstitialClicked += OnInterstitialClicked;
        p.InterstitialDismissed += OnInterstitialDismissed;
        p.InterstitialExpired += OnInterstitialExpired;
        p.AdLoaded += OnAdLoaded;
        p.AdFailed += OnAdFailed;
    }

    private void RemovePlatformHandlers()
    {
        // The field comes first because the Platform setter calls this before storing the new
        // value, and the handlers must come off the old platform. A destroyed component does no
        // lookup.
        var p = _platform ?? (IsDestroyed ? null : GetComponent<IAdMediationPlatform>());
        if (p is null || !_platformHandlers)
            return;
        _platformHandlers = false;
        p.Initialized -= OnPlatformInitialized;
        p.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        p.RewardedVideoFailed -= OnRewardedVideoFailed;
        p.RewardedVideoShown -= OnRewardedVideoShown;
        p.RewardedVideoClicked -= OnRewardedVideoClicked;
        p.RewardedVideoClosed -= OnRewardedVideoClosed;
        p.RewardedVideoExpired -= OnRewardedVideoExpired;
        p.InterstitialLoaded -= OnInterstitialLoaded;
        p.InterstitialFailed -= OnInterstitialFailed;
        p.InterstitialShown -= OnInterstitialShown;
        p.InterstitialClicked -= OnInterstitialClicked;
        p.InterstitialDismissed -= OnInterstitialDismissed;
        p.InterstitialExpired -= OnInterstitialExpired;
        p.AdLoaded -= OnAdLoaded;
        p.AdFailed -= OnAdFailed;
    }

    /// <summary>
    /// The placement is read when the callback arrives, not when the load began; after Clear, with
    /// no new request, it is "_".
    /// </summary>
    private void Report(AnalyticsAdAction action, AnalyticsAdType type) => AnalyticsService.AdEvent(action, type, ReportedPlacement, 0);

    private void OnPlatformInitialized(string unit)
    {
        Log.Info("Ads initialized " + unit);
        // Only the interstitial depends on ads being enabled; RequestRewardedVideo does not check
        // that switch, so its video is loaded either way.
        if (IsAdsEnable)
            LoadInterstitial();
        LoadReward();
    }

    private void OnRewardedVideoLoaded(string unit)
    {
        Log.Info("Rewarded video loaded " + unit);
        Report(AnalyticsAdAction.Loaded, AnalyticsAdType.RewardedVideo);
        _isRewardVideoLoaded = true;
        _isRewardVideoLoading = false;
    }

    private void OnRewardedVideoFailed(string unit, string message)
    {
        Log.Info("Rewarded video failed to load " + unit + ": " + message);
        AnalyticsService.CustomEvent(nameof(AnalyticsAdType.RewardedVideo) + "_failed_load", 0f);
        _isRewardVideoLoading = false;
        // ShowInternal polls this flag while waiting for a load and asks again, up to 5 times;
        // LoadReward clears it before each new request.
        _isRewardVideoFailedLoad = true;
    }

    private void OnRewardedVideoShown(string unit)
    {
        Log.Info("Rewarded video shown " + unit);
        // Either flag ends ShowInternal's wait, at its next 0.2 s poll, and the showed flag makes
        // the answer true. The request therefore does not wait for the video to close.
        _isRewardVideoCompleted = true;
        _isRewardVideoShowed = true;
        Report(AnalyticsAdAction.Show, AnalyticsAdType.RewardedVideo);
    }

    private void OnRewardedVideoClicked(string unit) => Report(AnalyticsAdAction.Clicked, AnalyticsAdType.RewardedVideo);

    private void OnRewardedVideoClosed(string unit)
    {
        Log.Info("Rewarded video closed " + unit);
        _isRewardVideoCompleted = true;
        // A close with no shown event before it counts as a failed show.
        Report(_isRewardVideoShowed ? AnalyticsAdAction.Show : AnalyticsAdAction.FailedShow, AnalyticsAdType.RewardedVideo);
        // Clears the loaded flag but leaves the showed flag, which ShowInternal may still have to
        // read.
        LoadReward();
    }

    private void OnRewardedVideoExpired(string unit)
    {
        Log.Info("Rewarded video expired " + unit);
        // Dropping the loaded flag keeps ShowInternal from trying the expired video; a load
        // already running is not requested twice.
        LoadReward();
    }

    private void OnInterstitialLoaded(string unit)
    {
        Log.Info("Interstitial loaded " + unit);
        Report(AnalyticsAdAction.Loaded, AnalyticsAdType.Interstitial);
        // RequestInterstitialVideo starts a show only with this set and loading cleared; otherwise
        // it answers at once as done.
        _isInterstitialLoaded = true;
        _isInterstitialLoading = false;
    }

    private void OnInterstitialFailed(string unit, string message)
    {
        Log.Info("Interstitial failed to load " + unit + ": " + message);
        AnalyticsService.CustomEvent(nameof(AnalyticsAdType.Interstitial) + "_failed_load", 0f);
        // While this is set LoadInterstitial returns early, so a failure must clear it before
        // another request can go out.
        _isInterstitialLoading = false;
        _isInterstitialFailedLoad = true;
    }

    private void OnInterstitialShown(string unit)
    {
        Log.Info("Interstitial shown " + unit);
        _isInterstitialCompleted = true;
        _isInterstitialShowed = true;
        Report(AnalyticsAdAction.Show, AnalyticsAdType.Interstitial);
    }

    private void OnInterstitialClicked(string unit) => Report(AnalyticsAdAction.Clicked, AnalyticsAdType.Interstitial);

    private void OnInterstitialDismissed(string unit)
    {
        Log.Info("Interstitial dismissed " + unit);
        // Ends the wait even when no shown event came; the request is then answered with not
        // shown.
        _isInterstitialCompleted = true;
        LoadInterstitial();
        Report(_isInterstitialShowed ? AnalyticsAdAction.Show : AnalyticsAdAction.FailedShow, AnalyticsAdType.Interstitial);
    }

    private void OnInterstitialExpired(string unit)
    {
        Log.Info("Interstitial expired " + unit);
        LoadInterstitial();
    }

    private void OnAdLoaded(string unit)
    {
        // This event can name other units, and only the banner's state is kept here.
        if (unit != Units.BannerUnitId)
            return;
        _isBannerLoading = false;
        _isBannerLoaded = true;
        // A banner already on screen stays there; otherwise it is hidden explicitly and waits for
        // a later ShowBanner(true).
        if (IsBannerShowed)
            return;
        try
        {
            Platform?.ShowBanner(unit, false);
        }
        catch (Exception ex)
        {
            Log.Info("Banner call failed: " + ex.Message);
        }
    }

    private void OnAdFailed(string unit, string message)
    {
        // Lets the next LoadBanner send a request instead of returning early.
        if (unit == Units.BannerUnitId)
            _isBannerLoading = false;
    }
}
