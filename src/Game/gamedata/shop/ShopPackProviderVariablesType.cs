namespace Duskwater.Ironvale;

/// <summary>Columns of the ShopPack sheet; the order differs from the record's fields.</summary>
public enum ShopPackProviderVariablesType
{
    Id = 0,
    Stage = 1,
    OriginalId = 2,
    AndroidId = 3,
    IosId = 4,
    Type = 5,
    Category = 6,
    Rarity = 7,
    Items = 8,
    Currency = 9,
    Features = 10,
    RandomRarityItems = 11,
    CurrencyFirstBuyBonus = 12,
    NoAds = 13,
    Cost = 14,
    CostPercent = 15,
    IsReal = 16,
    Timer = 17,
}
