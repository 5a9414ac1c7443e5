/*
 * Sorts weapons into two categories, read from the Weapons sheet by WeaponProvider.Import.
 */
namespace Duskwater.Ironvale;

/// <summary>Weapon category.</summary>
public enum WeaponCategoryType
{
    Pistol = 0,
    Automate = 1,
}
