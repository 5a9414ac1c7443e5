using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The desktop's ad-mediation platform. A request fills after <see cref="LoadSeconds"/> of real time
/// with the chance <see cref="FillRate"/>, else fails with "no fill". A shown rewarded video or
/// interstitial is a full-screen overlay above every window (<see cref="AdOverlay"/>) that reports
/// itself shown at once and closed when the player closes it after its countdown; the banner is a
/// 320 by 50 strip at the bottom centre of the safe area (<see cref="AdBanner"/>). With
/// <see cref="InstantAds"/> every request fills on the next frame and a show is reported shown and
/// closed on the next frame without an overlay. Callbacks come from this component's frame update,
/// never from inside a call. Main thread only.
/// </summary>
public sealed class SimulatedAdMediation : Component, IAdMediationPlatform
{
    private readonly List<Pending> _pending = [];
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly RandomSource _random = new(20_261_218);
    private string _rewardedUnit = "";
    private string _bannerUnit = "";
    private string _interstitialUnit = "";
    private AdOverlay? _overlay;
    private AdBanner? _banner;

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

    /// <summary>The chance, from 0 to 1, that a request fills.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Real seconds from a request to its answer.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Seconds the overlay counts down before its close control appears.</summary>
    public float CountdownSeconds { get; set; } = 5f;

    /// <summary>Fill every request and finish every show on the next frame, without an overlay.</summary>
    public bool InstantAds { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The overlay on screen, or null.</summary>
    public AdOverlay? Overlay => _overlay is { IsDestroyed: false } ? _overlay : null;

    /// <summary>The banner strip when it has been made (shown or hidden), or null.</summary>
    public AdBanner? Banner => _banner is { IsDestroyed: false } ? _banner : null;

    public void Initialize(string adUnitId) => Later(0f, () =>
    {
        IsInitialized = true;
        Log.Info("Ad mediation started with unit " + adUnitId);
        Initialized?.Invoke(adUnitId);
    });

    public void DeclareUnits(string rewardedUnitId, string bannerUnitId, string interstitialUnitId)
    {
        _rewardedUnit = rewardedUnitId ?? "";
        _bannerUnit = bannerUnitId ?? "";
        _interstitialUnit = interstitialUnitId ?? "";
    }

    public void RequestRewardedVideo(string adUnitId) =>
        Request(adUnitId, _rewardedUnit, u => RewardedVideoLoaded?.Invoke(u), (u, m) => RewardedVideoFailed?.Invoke(u, m));

    public void RequestInterstitial(string adUnitId) =>
        Request(adUnitId, _interstitialUnit, u => InterstitialLoaded?.Invoke(u), (u, m) => InterstitialFailed?.Invoke(u, m));

    public void RequestBanner(string adUnitId, int width, int height) =>
        Request(adUnitId, _bannerUnit, u => AdLoaded?.Invoke(u), (u, m) => AdFailed?.Invoke(u, m));

    public void ShowRewardedVideo(string adUnitId) =>
        Show(adUnitId, rewarded: true, u => RewardedVideoShown?.Invoke(u), u => RewardedVideoClosed?.Invoke(u));

    public void ShowInterstitial(string adUnitId) =>
        Show(adUnitId, rewarded: false, u => InterstitialShown?.Invoke(u), u => InterstitialDismissed?.Invoke(u));

    public void ShowBanner(string adUnitId, bool show)
    {
        if (show && !_loaded.Contains(adUnitId))
            throw new InvalidOperationException("No banner is loaded for the unit " + adUnitId + ".");
        if (show)
            (Banner ?? (_banner = AdBanner.Create(Transform))).Show(true);
        else
            Banner?.Show(false);
    }

    /// <summary>Drops the loaded ad of a unit and says so, as a platform does when an ad grows too old.</summary>
    public void Expire(string adUnitId)
    {
        if (!_loaded.Remove(adUnitId))
            return;
        if (adUnitId == _rewardedUnit)
            RewardedVideoExpired?.Invoke(adUnitId);
        else if (adUnitId == _interstitialUnit)
            InterstitialExpired?.Invoke(adUnitId);
    }

    /// <summary>The overlay's ad was clicked.</summary>
    internal void Click(bool rewarded, string adUnitId)
    {
        if (rewarded)
            RewardedVideoClicked?.Invoke(adUnitId);
        else
            InterstitialClicked?.Invoke(adUnitId);
    }

    protected override void Update()
    {
        if (_pending.Count == 0)
            return;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var due = new List<Action>();
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            p.Seconds -= dt;
            if (p.Seconds > 0f && !(InstantAds && p.Instant))
                continue;
            due.Add(p.Action);
            _pending.RemoveAt(i--);
        }
        foreach (var action in due)
            action();
    }

    private void Request(string adUnitId, string declared, Action<string> loaded, Action<string, string> failed)
    {
        if (string.IsNullOrEmpty(adUnitId) || adUnitId != declared)
            throw new InvalidOperationException("The ad unit \"" + adUnitId + "\" is not declared.");
        if (!IsInitialized)
            throw new InvalidOperationException("The ad mediation has not started.");
        Later(InstantAds ? 0f : LoadSeconds, () =>
        {
            if (InstantAds || _random.Value < FillRate)
            {
                _loaded.Add(adUnitId);
                loaded(adUnitId);
            }
            else
            {
                failed(adUnitId, "no fill");
            }
        }, instant: true);
    }

    private void Show(string adUnitId, bool rewarded, Action<string> shown, Action<string> closed)
    {
        if (!_loaded.Remove(adUnitId))
            throw new InvalidOperationException("No ad is loaded for the unit " + adUnitId + ".");
        if (InstantAds)
        {
            Later(0f, () =>
            {
                shown(adUnitId);
                closed(adUnitId);
            });
            return;
        }
        Overlay?.Finish();
        _overlay = AdOverlay.Create(Transform, rewarded, CountdownSeconds, () => Click(rewarded, adUnitId), () =>
        {
            _overlay = null;
            closed(adUnitId);
        });
        Later(0f, () => shown(adUnitId));
    }

    private void Later(float seconds, Action action, bool instant = false) => _pending.Add(new Pending { Seconds = seconds, Action = action, Instant = instant });

    private sealed class Pending
    {
        public float Seconds;
        public required Action Action;
        public bool Instant;
    }
}
