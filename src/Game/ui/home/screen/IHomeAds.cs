namespace Duskwater.Ironvale;

/// <summary>
/// The part of the outside services the home windows use: the banner, a rewarded video for a source
/// and the energy purchase report. A video's answer comes back on <see cref="OnVideoCompleted"/> with
/// the source it was asked for and whether it was watched to the end.
/// </summary>
public interface IHomeAds
{
    event Action<AdSource, bool>? OnVideoCompleted;

    void ShowBanner(bool state);

    void ShowRewardedVideo(AdSource source);

    /// <summary>Reports an energy purchase: 1 for crystals, 0 for a video.</summary>
    void BuyEnergy(int type);
}
