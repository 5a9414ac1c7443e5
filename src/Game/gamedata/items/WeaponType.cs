namespace Duskwater.Ironvale;

/// <summary>Range or melee weapon.</summary>
public enum WeaponType
{
    Range = 0,
    Melee = 1,
}
