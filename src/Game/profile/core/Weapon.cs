namespace Duskwater.Ironvale.Core;

/// <summary>A live weapon item.</summary>
public sealed class Weapon : Item
{
    public Weapon(Static.Item staticItem)
        : this(staticItem, null)
    {
    }

    public Weapon(Static.Item staticItem, Dto.Item? record)
        : base(staticItem, record)
    {
        StaticWeapon = staticItem as Static.Weapon;
    }

    /// <summary>The table item as its weapon record; null when it is of another table.</summary>
    public Static.Weapon? StaticWeapon { get; }
}
