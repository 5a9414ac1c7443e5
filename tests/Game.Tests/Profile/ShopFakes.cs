/*
 * Stand in for the store and the ad service in the shop tests, so that no real purchase or video
 * is needed. They keep what they are asked to do in public lists, which a test reads afterwards,
 * and answer with fixed or test-set values.
 */
namespace Duskwater.Ironvale.Tests.Profile;

internal sealed record FakeProduct(string StoreId) : IStoreProduct;

/// <summary>A store whose catalogue a test fills; purchases are only recorded.</summary>
internal sealed class FakeStore : IInAppStore
{
    public List<IStoreProduct> Catalogue { get; } = [];

    /// <summary>
    /// Hands out the live list, so products a test adds later are seen by code that already holds
    /// it.
    /// </summary>
    public IReadOnlyList<IStoreProduct>? Products => Catalogue;

    public List<IStoreProduct?> Bought { get; } = [];

    public void Buy(IStoreProduct? product) => Bought.Add(product);
}

/// <summary>An ad service that records the switches of ads on and off and shows nothing.</summary>
internal sealed class FakeAds : IAdvertisementService
{
    private int _requests;

    public List<bool> Switches { get; } = [];

    public bool IsAdsEnable { get; set; } = true;

    public bool IsCanShowInterstitial => false;

    /// <summary>
    /// The empty accessors drop every handler, so no subscriber ever hears of a completed video
    /// from here.
    /// </summary>
    public event Action<AdSource, bool>? OnVideoCompleted
    {
        add { }
        remove { }
    }

    /// <summary>
    /// Each call is recorded, even one that repeats the current state.
    /// </summary>
    public void EnableAds(bool state)
    {
        Switches.Add(state);
        IsAdsEnable = state;
    }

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

    public List<int> Timers { get; } = [];

    public void SetInterstitialTimer(int seconds) => Timers.Add(seconds);

    public AdRequest RequestRewardedVideo(AdSource source, string extraField, Action<bool>? onCompleted) => Request(source);

    public AdRequest RequestInterstitialVideo(AdSource source, string extraField, Action<bool>? onCompleted) => Request(source);

    /// <summary>
    /// Rewarded and interstitial requests share one counter, which is raised first, so the first
    /// request is number 1. The callers' onCompleted is not passed on and never runs.
    /// </summary>
    private AdRequest Request(AdSource source) => new(++_requests, source, null);
}
