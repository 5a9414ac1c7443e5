/*
 * Fixes the column order of the Weapons sheet: WeaponProvider.Import casts each cell's zero-based
 * position to this enumeration, so every number must match its column's place.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the Weapons sheet.</summary>
public enum WeaponProviderVariablesType
{
    Id = 0,
    Rarity = 1,
    Filters = 2,
    WeaponType = 3,
    ClassType = 4,
    Category = 5,
    Animation = 6,
    Range = 7,
    Rotate = 8,
    ShotTime = 9,
    ShotCooldown = 10,
    UseMove = 11,
    AbilityApply = 12,
    AbilityIgnore = 13,
    AmmoDamage = 14,
    AmmoRadius = 15,
    AmmoRadiusMultiplier = 16,
    /// <summary>
    /// Read as an ObjectMoveType into Weapon.AmmoMoveType.
    /// </summary>
    AmmoType = 17,
    AmmoCollideType = 18,
    AmmoCount = 19,
    AmmoOffset = 20,
    AmmoSpeed = 21,
    AmmoPushPower = 22,
    AmmoApplyEffect = 23,
}
