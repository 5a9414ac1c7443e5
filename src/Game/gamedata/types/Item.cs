namespace Duskwater.Ironvale.Static;

/// <summary>The base of the inventory item records and of the ability record.</summary>
public class Item
{
    public string Id = "";
    public ItemRarity Rarity;
    public ItemType Type;
}
