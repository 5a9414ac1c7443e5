namespace Duskwater.Ironvale;

/// <summary>Item rarity; chance and amount columns that come per rarity are always in this order.</summary>
public enum ItemRarity
{
    Usual = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
