namespace Duskwater.Ironvale.Core;

/// <summary>A live pet item.</summary>
public sealed class Pet : Item
{
    public Pet(Static.Item staticItem)
        : this(staticItem, null)
    {
    }

    public Pet(Static.Item staticItem, Dto.Item? record)
        : base(staticItem, record)
    {
        StaticPet = staticItem as Static.Pet;
    }

    /// <summary>The table item as its pet record; null when it is of another table.</summary>
    public Static.Pet? StaticPet { get; }

    /// <summary>The improvement value of the pet at its level.</summary>
    public float GetValue() => ImprovementValue();
}
