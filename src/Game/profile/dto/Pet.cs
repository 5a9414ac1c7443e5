namespace Duskwater.Ironvale.Dto;

/// <summary>A saved pet; it adds nothing to the item record but its kind.</summary>
public sealed class Pet : Item
{
    public Pet()
    {
    }

    public Pet(Core.Item item)
        : base(item)
    {
    }
}
