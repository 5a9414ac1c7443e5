namespace Duskwater.Ironvale.Static;

/// <summary>
/// One stage tier of a pack the shop sells or gives. The tiers of a family share
/// <see cref="OriginalId"/> and stand in the table with rising <see cref="Stage"/>.
/// </summary>
public sealed class ShopPack
{
    public string Id = "";

    /// <summary>The lowest stage number at which this tier applies.</summary>
    public int Stage;

    /// <summary>The family id that offers, triggers and rewards name packs by.</summary>
    public string OriginalId = "";

    public string AndroidProductId = "";
    public string IosProductId = "";
    public ShopPackCategory Category;
    public ShopPackType Type;
    public ItemRarity Rarity;
    public List<ItemContainer> Items = [];
    public List<CurrencyContainer> Currency = [];
    public List<FeatureContainer> Features = [];

    /// <summary>The price in game currencies.</summary>
    public List<CurrencyContainer> Cost = [];

    /// <summary>Random items as counts per rarity; a rarity may stand more than once.</summary>
    public List<RarityContainer> ItemsRandomByRarity = [];

    public List<CurrencyContainer> CurrencyFirstBuyBonus = [];

    /// <summary>Buying the pack switches ads off.</summary>
    public bool NoAds;

    /// <summary>Mark-up of the struck-out old price: old = price × (1 + this); 0 shows none.</summary>
    public float CostPercent;

    /// <summary>The real-money price in dollars; above 0 marks a store purchase.</summary>
    public float RealPrice;

    /// <summary>Seconds an offer made from this pack lasts.</summary>
    public long Timer;
}
