namespace Duskwater.Ironvale;

/// <summary>Filters of a weapon.</summary>
public enum WeaponFilter
{
    PlayerWeapon = 0,
}
