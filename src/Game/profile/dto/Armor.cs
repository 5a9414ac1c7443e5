namespace Duskwater.Ironvale.Dto;

/// <summary>A saved armor; it adds nothing to the item record but its kind.</summary>
public sealed class Armor : Item
{
    public Armor()
    {
    }

    public Armor(Core.Item item)
        : base(item)
    {
    }
}
