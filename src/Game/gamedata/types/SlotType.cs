namespace Duskwater.Ironvale;

/// <summary>Equipment slots of the inventory.</summary>
public enum SlotType
{
    Usual = 0,
    Armor = 1,
    Weapon = 2,
    Implant1 = 3,
    Implant2 = 4,
    Pet1 = 5,
    Pet2 = 6,
}
