namespace Duskwater.Ironvale;

/// <summary>How a shop pack was paid; the values are stored in analytics names, so they never change.</summary>
public enum ShopPackBuyType
{
    /// <summary>Bought in the in-app store.</summary>
    RealCurrency = 0,

    /// <summary>The price holds crystals.</summary>
    GameCurrencyCrystals = 1,

    /// <summary>The price holds gold and no crystals.</summary>
    GameCurrencyGold = 2,

    /// <summary>The price holds only keys.</summary>
    GameCurrencyKeys = 3,

    /// <summary>Paid by a rewarded video.</summary>
    Ads = 4,

    /// <summary>No price list, or an empty one.</summary>
    Free = 5,

    /// <summary>A price in none of the currencies above.</summary>
    Mixed = 6,
}
