namespace Duskwater.Ironvale.Core;

/// <summary>A live armor item.</summary>
public sealed class Armor : Item
{
    public Armor(Static.Item staticItem)
        : this(staticItem, null)
    {
    }

    public Armor(Static.Item staticItem, Dto.Item? record)
        : base(staticItem, record)
    {
        StaticArmor = staticItem as Static.Armor;
    }

    /// <summary>The table item as its armor record; null when it is of another table.</summary>
    public Static.Armor? StaticArmor { get; }

    /// <summary>The improvement value of the armor at its level.</summary>
    public float GetValue() => ImprovementValue();
}
