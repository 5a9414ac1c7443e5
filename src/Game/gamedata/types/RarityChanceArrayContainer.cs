namespace Duskwater.Ironvale.Static;

/// <summary>Per-draw chances of one rarity: element i belongs to draw i.</summary>
public sealed class RarityChanceArrayContainer
{
    public ItemRarity Rarity;
    public List<float> Chances = [];

    public RarityChanceArrayContainer()
    {
    }

    public RarityChanceArrayContainer(ItemRarity rarity, List<float> chances)
    {
        Rarity = rarity;
        Chances = chances;
    }
}
