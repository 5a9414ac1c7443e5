using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The ad service over an ad-mediation platform: one rewarded video, one interstitial and the bottom
/// banner kept loaded; a guarded show behind the loading window; the interstitial cool-down; the
/// no-ads rules; the banner held back until the tutorial is done; and every platform callback
/// reported to analytics. It is the component of the object made from the resource "Advertisement",
/// kept for the life of the process. Main thread only.
/// </summary>
/// <remarks>
/// At most one show routine runs: every show request and every banner call stops the one before and
/// answers its request with not shown. The routine's waits and its 500 s deadline run on the
/// engine's monotonic real time, so pause, slow motion and changes of the device clock do not
/// touch them.
/// </remarks>
public sealed partial class AdvertisementServiceAdapter : Component, IAdvertisementService
{
    public const string ResourceName = "Advertisement";
    public const string FailedToLoadKey = "rewarded_video_failed_to_load";
    public const string SlowConnectionText = "Slow internet connection, loading may take more time..";
    public const int BannerWidth = 320;
    public const int BannerHeight = 50;

    private const double LoadDeadlineSeconds = 500;
    private const double SlowTextBeforeDeadline = 50;
    private const double CloseButtonBeforeDeadline = 40;
    private const int LoadRetries = 5;

    // The show budget counts in steps of 0.2 s: 300 steps are 60 s, 200 are 40 s, 100 are 20 s.
    private const int ShowBudgetSteps = 300;
    private const int SlowTextBudgetSteps = 200;
    private const int CloseButtonBudgetSteps = 100;

    private AdSource _adSource;
    private string _placement = "";
    private string _placementExtraField = "";

    private bool _isRewardVideoLoading;
    private bool _isRewardVideoLoaded;
    private bool _isRewardVideoFailedLoad;
    private bool _isRewardVideoShowed;
    private bool _isRewardVideoCompleted;

    private bool _isInterstitialLoading;
    private bool _isInterstitialLoaded;
    private bool _isInterstitialFailedLoad;
    private bool _isInterstitialShowed;
    private bool _isInterstitialCompleted;

    private bool _isBannerLoading;
    private bool _isBannerLoaded;

    private long _interstitialLastTimeShow;
    private int _interstitialShowTimeCooldown;

    private Routine? _showInternalCoroutine;
    private AdRequest? _request;
    private int _lastRequestId;
    private bool _platformHandlers;
    private IAdMediationPlatform? _platform;
    private AdUnitSettings? _units;

    public bool IsAdsEnable { get; set; } = true;

    public bool IsCanShowInterstitial => _interstitialLastTimeShow + _interstitialShowTimeCooldown < NowUnixSeconds;

    public event Action<AdSource, bool>? OnVideoCompleted;

    /// <summary>The platform behind the adapter: given, or the one on the same object; null means no platform (nothing happens).</summary>
    public IAdMediationPlatform? Platform
    {
        get => _platform ??= GetComponent<IAdMediationPlatform>();
        set
        {
            RemovePlatformHandlers();
            _platform = value;
            if (IsActiveAndEnabled)
                AddPlatformHandlers();
        }
    }

    /// <summary>Where ad callbacks are reported; the profile's analytics unless set.</summary>
    public IAnalyticsService? Analytics { get; set; }

    /// <summary>The ad unit ids; read from the content file on first use unless set.</summary>
    public AdUnitSettings Units
    {
        get => _units ??= AdUnitSettings.Load(Runtime.Resources);
        set => _units = value;
    }

    /// <summary>Whether the tutorial is done; the runtime's tutorial progress unless set.</summary>
    public ITutorialProgress? Tutorial { get; set; }

    /// <summary>The request being shown, or null.</summary>
    public AdRequest? CurrentRequest => _request is { IsCompleted: false } ? _request : null;

    /// <summary>The reported placement of the current request: its placement name, "_" and the extra field.</summary>
    public string ReportedPlacement => _placement + "_" + _placementExtraField;

    /// <summary>
    /// The banner's shown flag, one for the whole runtime (not per adapter): an adapter built again
    /// after a developer restart knows whether the banner is on screen.
    /// </summary>
    private bool IsBannerShowed
    {
        get => BannerState.Of(Runtime).Showed;
        set => BannerState.Of(Runtime).Showed = value;
    }

    private IAnalyticsService AnalyticsService => Analytics ?? ProfileContext.Of(Runtime).Analytics;

    private long NowUnixSeconds => TimeManager.Instance?.NowUnixSeconds ?? 0;

    private double RealNow => Runtime.Clock.RealtimeSinceStartup;

    /// <summary>Starts the platform with the rewarded unit, then follows the no-ads preference; nothing without a platform.</summary>
    public void Initialize(string userId)
    {
        _ = userId;
        var platform = Platform;
        if (platform is null)
            return;
        platform.Initialize(Units.RewardedUnitId);
        if (IsAdsEnable)
            IsAdsEnable = !ReadNoAds();
    }

    public void ShowRewardedVideo(AdSource source, string extraField) => RequestRewardedVideo(source, extraField, null);

    public void ShowInterstitialVideo(AdSource source, string extraField) => RequestInterstitialVideo(source, extraField, null);

    public AdRequest RequestRewardedVideo(AdSource source, string extraField, Action<bool>? onCompleted)
    {
        var cancelled = Clear();
        _placementExtraField = extraField ?? "";
        _adSource = source;
        _placement = AdSourcePlacements.Of(source);
        var request = NewRequest(source, onCompleted);
        Log.Info("Show rewarded video " + ReportedPlacement);
        _showInternalCoroutine = StartRoutine(ShowInternal(rewarded: true, request));
        Answer(cancelled, false);
        return request;
    }

    public AdRequest RequestInterstitialVideo(AdSource source, string extraField, Action<bool>? onCompleted)
    {
        AdRequest? cancelled = null;
        if (IsAdsEnable)
            cancelled = Clear();
        _placementExtraField = extraField ?? "";
        _adSource = source;
        Log.Info(source + ":" + (IsAdsEnable ? "True" : "False"));
        var request = NewRequest(source, onCompleted);
        if (!IsAdsEnable || _isInterstitialLoading || !_isInterstitialLoaded)
        {
            // Nothing to show counts as done, so the caller goes on at once.
            Answer(cancelled, false);
            Answer(request, true);
            return request;
        }
        _placement = AdSourcePlacements.Of(source);
        Log.Info("Show interstitial " + ReportedPlacement);
        _interstitialLastTimeShow = NowUnixSeconds;
        _showInternalCoroutine = StartRoutine(ShowInternal(rewarded: false, request));
        Answer(cancelled, false);
        return request;
    }

    public void ShowBanner(bool state)
    {
        Log.Info("Show banner tri :" + (IsAdsEnable ? "True" : "False"));
        var cancelled = Clear();
        try
        {
            if (state && (!IsAdsEnable || !(Tutorial ?? TutorialController.Of(Runtime)).IsComplete))
                return;
            Log.Info("Show banner " + (state ? "True" : "False"));
            var platform = Platform;
            if (platform is null)
                return;
            try
            {
                if (state)
                {
                    if (!_isBannerLoaded)
                    {
                        LoadBanner();
                    }
                    else if (!IsBannerShowed)
                    {
                        platform.ShowBanner(Units.BannerUnitId, true);
                        IsBannerShowed = true;
                    }
                }
                else if (IsBannerShowed)
                {
                    platform.ShowBanner(Units.BannerUnitId, false);
                    IsBannerShowed = false;
                }
            }
            catch (Exception ex)
            {
                Log.Info("Banner call failed: " + ex.Message);
            }
        }
        finally
        {
            Answer(cancelled, false);
        }
    }

    public void EnableAds(bool state) => IsAdsEnable = state;

    public void SetInterstitialTimer(int seconds) => _interstitialShowTimeCooldown = seconds;

    /// <summary>Seconds that must pass after an interstitial before the next one.</summary>
    public int InterstitialCooldown => _interstitialShowTimeCooldown;

    /// <summary>
    /// Stops the running show routine (closing the loading window when asked) and answers its request
    /// with not shown. The loading window's close button calls it with true.
    /// </summary>
    public void StopShowInternal(bool closePreloader)
    {
        if (_showInternalCoroutine is null)
            return;
        StopRoutine(_showInternalCoroutine);
        _showInternalCoroutine = null;
        if (closePreloader && WindowManager.Instance is { } windows && windows.IsOpen<WindowPreloader>())
            windows.Close<WindowPreloader>(false, false);
        var request = _request;
        _request = null;
        Answer(request, false);
    }

    protected override void Start()
    {
        var platform = Platform;
        platform?.DeclareUnits(Units.RewardedUnitId, Units.BannerUnitId, Units.InterstitialUnitId);
        this.Subscribe<ShopBuyShopPackEvent>(OnBuyShopPack);
    }

    protected override void OnEnable() => AddPlatformHandlers();

    protected override void OnDisable() => RemovePlatformHandlers();

    private void OnBuyShopPack(ShopBuyShopPackEvent e)
    {
        if (e.ShopPack is { NoAds: true })
            IsAdsEnable = false;
    }

    private static bool ReadNoAds()
    {
        try
        {
            return PlayerPrefsHelper.LoadDefault(PlayerPrefsType.NoAds, false);
        }
        catch (Exception ex)
        {
            Log.Error("The no-ads preference cannot be read (" + ex.Message + "); ads stay on.");
            return false;
        }
    }

    private AdRequest NewRequest(AdSource source, Action<bool>? onCompleted)
    {
        var request = new AdRequest(++_lastRequestId, source, onCompleted);
        _request = request;
        return request;
    }

    /// <summary>Answers a request once: its own callback, then <see cref="OnVideoCompleted"/>.</summary>
    private void Answer(AdRequest? request, bool shown)
    {
        if (request is null || !request.Complete(shown))
            return;
        OnVideoCompleted?.Invoke(request.Source, shown);
    }

    /// <summary>
    /// Stops the show in progress without closing the loading window, stops every other routine,
    /// forgets the placement and clears the shown and completed flags of both kinds. Returns the
    /// request that was stopped, for the caller to answer once the new state is in place.
    /// </summary>
    private AdRequest? Clear()
    {
        if (_showInternalCoroutine is not null)
            StopRoutine(_showInternalCoroutine);
        _showInternalCoroutine = null;
        StopAllRoutines();
        _placement = "";
        _placementExtraField = "";
        _isRewardVideoShowed = false;
        _isRewardVideoCompleted = false;
        _isInterstitialShowed = false;
        _isInterstitialCompleted = false;
        var cancelled = _request;
        _request = null;
        return cancelled is { IsCompleted: false } ? cancelled : null;
    }

    private void LoadReward()
    {
        _isRewardVideoLoaded = false;
        if (_isRewardVideoLoading)
            return;
        _isRewardVideoFailedLoad = false;
        if (!TryRequest(p => p.RequestRewardedVideo(Units.RewardedUnitId)))
            return;
        _isRewardVideoLoading = true;
    }

    private void LoadInterstitial()
    {
        _isInterstitialLoaded = false;
        if (_isInterstitialLoading)
            return;
        _isInterstitialFailedLoad = false;
        if (!TryRequest(p => p.RequestInterstitial(Units.InterstitialUnitId)))
            return;
        _isInterstitialLoading = true;
    }

    private void LoadBanner()
    {
        _isBannerLoaded = false;
        if (_isBannerLoading)
            return;
        if (!TryRequest(p => p.RequestBanner(Units.BannerUnitId, BannerWidth, BannerHeight)))
            return;
        _isBannerLoading = true;
    }

    private bool TryRequest(Action<IAdMediationPlatform> request)
    {
        var platform = Platform;
        if (platform is null)
            return false;
        try
        {
            request(platform);
            return true;
        }
        catch (Exception ex)
        {
            Log.Info("Ad request failed: " + ex.Message);
            return false;
        }
    }

    private IEnumerator ShowInternal(bool rewarded, AdRequest request)
    {
        var preloader = ShowPreloader();
        var deadline = RealNow + LoadDeadlineSeconds;
        if (!(IsLoaded(rewarded) || IsLoading(rewarded)))
        {
            var retries = LoadRetries;
            while (!IsLoaded(rewarded) && deadline > RealNow)
            {
                yield return new WaitForSecondsRealtime(1f);
                if (IsFailed(rewarded))
                {
                    if (retries == 0)
                        break;
                    retries--;
                    yield return new WaitForSecondsRealtime(0.1f);
                    Load(rewarded);
                    yield return new WaitForSecondsRealtime(0.1f);
                    continue;
                }
                yield return new WaitForSecondsRealtime(0.2f);
                var left = deadline - RealNow;
                if (left < SlowTextBeforeDeadline)
                    preloader?.SetText(SlowConnectionText);
                if (left < CloseButtonBeforeDeadline)
                    preloader?.SetButtonState(true);
            }
        }

        Log.Info((rewarded ? "Rewarded video" : "Interstitial") + " loaded: " + (IsLoaded(rewarded) ? "True" : "False"));
        var showIssued = false;
        if (IsLoaded(rewarded) || IsLoading(rewarded))
        {
            yield return new WaitForSecondsRealtime(2f);
            var budget = ShowBudgetSteps;
            while (budget > 0 && !IsCompleted(rewarded) && !IsFailed(rewarded) && !IsShowed(rewarded))
            {
                if (!showIssued && !IsLoading(rewarded))
                {
                    if (IsLoaded(rewarded))
                    {
                        Log.Info("try show");
                        showIssued = TryShow(rewarded);
                        if (!showIssued)
                            SetCompleted(rewarded);
                    }
                    else
                    {
                        SetCompleted(rewarded);
                    }
                }
                yield return new WaitForSecondsRealtime(0.2f);
                budget--;
                if (budget <= SlowTextBudgetSteps)
                    preloader?.SetText(SlowConnectionText);
                if (budget <= CloseButtonBudgetSteps)
                    preloader?.SetButtonState(true);
            }
        }

        var shown = IsShowed(rewarded);
        if (!shown)
        {
            Log.Info("stop trying");
            WindowManager.Instance?.Show<WindowAlert>()?.Initialize(FailedToLoadKey);
        }
        if (WindowManager.Instance is { } windows && windows.IsOpen<WindowPreloader>())
            windows.Close<WindowPreloader>(false, false);
        _showInternalCoroutine = null;
        if (ReferenceEquals(_request, request))
            _request = null;
        Answer(request, shown);
    }

    private WindowPreloader? ShowPreloader()
    {
        var windows = WindowManager.Instance;
        if (windows is null)
            return null;
        WindowTemplates.RegisterAll(Runtime);
        var preloader = windows.Show<WindowPreloader>();
        preloader?.Initialize(false, () => StopShowInternal(true));
        preloader?.SetButtonState(false);
        return preloader;
    }

    private bool TryShow(bool rewarded)
    {
        var platform = Platform;
        if (platform is null)
            return false;
        try
        {
            if (rewarded)
                platform.ShowRewardedVideo(Units.RewardedUnitId);
            else
                platform.ShowInterstitial(Units.InterstitialUnitId);
            return true;
        }
        catch (Exception ex)
        {
            Log.Info("Ad show failed: " + ex.Message);
            return false;
        }
    }

    private bool IsLoaded(bool rewarded) => rewarded ? _isRewardVideoLoaded : _isInterstitialLoaded;

    private bool IsLoading(bool rewarded) => rewarded ? _isRewardVideoLoading : _isInterstitialLoading;

    private bool IsFailed(bool rewarded) => rewarded ? _isRewardVideoFailedLoad : _isInterstitialFailedLoad;

    private bool IsShowed(bool rewarded) => rewarded ? _isRewardVideoShowed : _isInterstitialShowed;

    private bool IsCompleted(bool rewarded) => rewarded ? _isRewardVideoCompleted : _isInterstitialCompleted;

    private void SetCompleted(bool rewarded)
    {
        if (rewarded)
            _isRewardVideoCompleted = true;
        else
            _isInterstitialCompleted = true;
    }

    private void Load(bool rewarded)
    {
        if (rewarded)
            LoadReward();
        else
            LoadInterstitial();
    }

    /// <summary>The runtime-wide banner flag.</summary>
    private sealed class BannerState
    {
        public bool Showed;

        public static BannerState Of(GameRuntime runtime)
        {
            var state = runtime.GetService<BannerState>();
            if (state is null)
                runtime.SetService(state = new BannerState());
            return state;
        }
    }
}
