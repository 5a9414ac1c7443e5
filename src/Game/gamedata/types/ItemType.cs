namespace Duskwater.Ironvale;

/// <summary>The kind of an inventory item.</summary>
public enum ItemType
{
    None = 0,
    Armor = 1,
    Weapon = 2,
    Implant = 3,
    Pet = 4,
    Unknown = 5,
    Close = 6,
}
