using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The home windows' ads while no ad network stands behind the game: there is no banner, every
/// video request answers at once as not shown (so nothing is granted), and energy purchases go to the
/// analytics log as custom events.
/// </summary>
public sealed class HomeAds : IHomeAds
{
    public const string EnergySource = "GetEnergy";

    public event Action<string, bool>? OnVideoCompleted;

    public void ShowBanner(bool state)
    {
    }

    public void ShowRewardedVideo(string source)
    {
        Log.Info($"No rewarded video can be shown for {source}: the game has no ad network.");
        OnVideoCompleted?.Invoke(source, false);
    }

    public void BuyEnergy(int type) => App.Instance?.Services?.AnalyticsService.CustomEvent("buy_energy_" + (type == 0 ? "ads" : "cost"));
}
