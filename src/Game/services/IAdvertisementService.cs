namespace Duskwater.Ironvale;

/// <summary>The game's ad service, as far as the profile switches it.</summary>
public interface IAdvertisementService
{
    /// <summary>Switches interstitials and the banner on or off for the rest of the process; not stored.</summary>
    void EnableAds(bool state);
}
