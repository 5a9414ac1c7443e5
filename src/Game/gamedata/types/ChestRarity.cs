/*
 * Numbers the chest rarities from 0, which makes Usual the default value.
 */
namespace Duskwater.Ironvale;

/// <summary>Chest rarity.</summary>
public enum ChestRarity
{
    Usual = 0,
    Rare = 1,
}
