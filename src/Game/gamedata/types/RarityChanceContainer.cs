/*
 * Pairs a rarity with its chance; a talent time-reward tier holds one for each rarity cell in its
 * row.
 */
namespace Duskwater.Ironvale.Static;

/// <summary>The chance of one rarity.</summary>
public sealed class RarityChanceContainer
{
    public ItemRarity Rarity;
    public float Amount;

    public RarityChanceContainer()
    {
    }

    public RarityChanceContainer(ItemRarity rarity, float amount)
    {
        Rarity = rarity;
        Amount = amount;
    }
}
