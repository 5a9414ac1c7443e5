namespace Duskwater.Ironvale.Static;

/// <summary>
/// One calendar day of the daily reward (its position is the day, from 0): the plain reward, and the
/// extra one taken after a rewarded video or for crystals.
/// </summary>
public sealed class DailyReward
{
    public List<ItemContainer> Items = [];
    public List<CurrencyContainer> Currency = [];
    public List<FeatureContainer> Features = [];
    public List<RarityContainer> ItemsRandomByRarity = [];

    /// <summary>The family id of a shop pack given with the plain reward; empty for none.</summary>
    public string ShopPack = "";

    public int Energy;
    public List<ItemContainer> ItemsAds = [];
    public List<CurrencyContainer> CurrencyAds = [];
    public List<FeatureContainer> FeaturesAds = [];
    public List<RarityContainer> ItemsRandomByRarityAds = [];
    public List<RarityContainer> ItemsRandomByRarityAds2 = [];
    public string ShopPackAds = "";
    public int EnergyAds;
}
