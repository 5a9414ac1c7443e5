namespace Duskwater.Ironvale.Static;

/// <summary>A number of random items of one rarity.</summary>
public sealed class RarityContainer
{
    public ItemRarity Rarity;
    public int Amount;

    public RarityContainer()
    {
    }

    public RarityContainer(ItemRarity rarity, int amount)
    {
        Rarity = rarity;
        Amount = amount;
    }
}
