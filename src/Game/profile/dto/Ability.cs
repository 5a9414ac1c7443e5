namespace Duskwater.Ironvale.Dto;

/// <summary>A saved ability; it adds nothing to the item record but its kind.</summary>
public sealed class Ability : Item
{
    public Ability()
    {
    }

    public Ability(Core.Item item)
        : base(item)
    {
    }
}
