/*
 * Maps zero-based cell positions to reward fields: DailyRewardProvider.Import casts each column
 * index to this enum.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the RewardDaily sheet.</summary>
public enum DailyRewardProviderVariablesType
{
    Items = 0,
    Currency = 1,
    Features = 2,
    ItemsRandomByRarity = 3,
    Energy = 4,
    ShopPack = 5,
    ItemsAds = 6,
    CurrencyAds = 7,
    FeaturesAds = 8,
    ItemsRandomByRarityAds = 9,
    ItemsRandomByRarityAds2 = 10,
    EnergyAds = 11,
    /// <summary>
    /// Import ignores cells past index 12.
    /// </summary>
    ShopPackAds = 12,
}
