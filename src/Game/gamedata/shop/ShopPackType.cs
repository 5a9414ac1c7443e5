namespace Duskwater.Ironvale;

/// <summary>What a pack is.</summary>
public enum ShopPackType
{
    Chest = 0,
    Gold = 1,
    Crystals = 2,
    Special = 3,
    Subscription = 4,
}
