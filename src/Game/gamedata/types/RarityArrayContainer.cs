namespace Duskwater.Ironvale.Static;

/// <summary>Per-draw amounts of one rarity: element i belongs to draw i.</summary>
public sealed class RarityArrayContainer
{
    public ItemRarity Rarity;
    public int[] Amount = [];

    public RarityArrayContainer()
    {
    }

    public RarityArrayContainer(ItemRarity rarity, int[] amount)
    {
        Rarity = rarity;
        Amount = amount;
    }
}
