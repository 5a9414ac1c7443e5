namespace Duskwater.Ironvale;

/// <summary>Weapon and armor class.</summary>
public enum WeaponArmorClassType
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
