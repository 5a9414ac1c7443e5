namespace Duskwater.Ironvale;

/// <summary>
/// An ad service that shows nothing and never answers: the flags are plain stored values (false at
/// creation) and every operation does nothing. Nothing in the game selects it.
/// </summary>
public sealed class AdvertisementEmptyServiceAdapter : IAdvertisementService
{
    private int _lastRequestId;

    public bool IsAdsEnable { get; set; }

    public bool IsCanShowInterstitial { get; set; }

    public event Action<AdSource, bool>? OnVideoCompleted
    {
        add => _handlers += value;
        remove => _handlers -= value;
    }

    private Action<AdSource, bool>? _handlers;

    /// <summary>Whether any handler is registered; the event itself is never raised.</summary>
    public bool HasHandlers => _handlers is not null;

    public void Initialize(string userId)
    {
    }

    public void ShowRewardedVideo(AdSource source, string extraField)
    {
    }

    public void ShowInterstitialVideo(AdSource source, string extraField)
    {
    }

    public void ShowBanner(bool state)
    {
    }

    public void EnableAds(bool state)
    {
    }

    public void SetInterstitialTimer(int seconds)
    {
    }

    public void SetInterstitialTimer(float seconds)
    {
    }

    public AdRequest RequestRewardedVideo(AdSource source, string extraField, Action<bool>? onCompleted) => new(++_lastRequestId, source, onCompleted);

    public AdRequest RequestInterstitialVideo(AdSource source, string extraField, Action<bool>? onCompleted) => new(++_lastRequestId, source, onCompleted);
}
