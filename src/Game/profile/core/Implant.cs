namespace Duskwater.Ironvale.Core;

/// <summary>A live implant item.</summary>
public sealed class Implant : Item
{
    public Implant(Static.Item staticItem)
        : this(staticItem, null)
    {
    }

    public Implant(Static.Item staticItem, Dto.Item? record)
        : base(staticItem, record)
    {
        StaticImplant = staticItem as Static.Implant;
    }

    /// <summary>The table item as its implant record; null when it is of another table.</summary>
    public Static.Implant? StaticImplant { get; }

    /// <summary>The improvement value of the implant at its level.</summary>
    public float GetValue() => ImprovementValue();
}
