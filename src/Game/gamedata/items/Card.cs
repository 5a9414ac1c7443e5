namespace Duskwater.Ironvale.Static;

/// <summary>The cards (or gold) an item of a rarity needs at each level: element k is level k.</summary>
public sealed class Card
{
    public ItemRarity Rarity;
    public int[] Values = [];
}
