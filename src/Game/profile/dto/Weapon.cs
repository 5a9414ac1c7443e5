namespace Duskwater.Ironvale.Dto;

/// <summary>A saved weapon; it adds nothing to the item record but its kind.</summary>
public sealed class Weapon : Item
{
    public Weapon()
    {
    }

    public Weapon(Core.Item item)
        : base(item)
    {
    }
}
