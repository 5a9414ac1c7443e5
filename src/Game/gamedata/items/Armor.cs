namespace Duskwater.Ironvale.Static;

/// <summary>An armor row: its class and the stat modifiers it gives.</summary>
public sealed class Armor : Item
{
    public WeaponArmorClassType ClassType;
    public List<Stat> Stats = [];
}
