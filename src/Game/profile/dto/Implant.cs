namespace Duskwater.Ironvale.Dto;

/// <summary>A saved implant; it adds nothing to the item record but its kind.</summary>
public sealed class Implant : Item
{
    public Implant()
    {
    }

    public Implant(Core.Item item)
        : base(item)
    {
    }
}
