namespace Duskwater.Ironvale;

/// <summary>The home windows' ads and energy report on the application's outside services.</summary>
public sealed class HomeAds : IHomeAds
{
    private Action<AdSource, bool>? _handlers;

    /// <summary>The ad service's completions, heard through one handler of this adapter while anyone listens.</summary>
    public event Action<AdSource, bool>? OnVideoCompleted
    {
        add
        {
            var first = _handlers is null;
            _handlers += value;
            if (first && _handlers is not null && Ads is { } ads)
                ads.OnVideoCompleted += Relay;
        }
        remove
        {
            _handlers -= value;
            if (_handlers is null && Ads is { } ads)
                ads.OnVideoCompleted -= Relay;
        }
    }

    public void ShowBanner(bool state) => Ads?.ShowBanner(state);

    public void ShowRewardedVideo(AdSource source) => Ads?.ShowRewardedVideo(source, "");

    public void BuyEnergy(int type) => App.Instance?.Services?.AnalyticsService.BuyEnergy(type);

    private static IAdvertisementService? Ads => App.IsExist ? App.Instance?.Services?.AdvertisementService : null;

    private void Relay(AdSource source, bool shown) => _handlers?.Invoke(source, shown);
}
