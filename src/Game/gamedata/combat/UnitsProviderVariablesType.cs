/*
 * Ties cell positions of a Units row to fields: UnitProvider.Import casts the cell index to this
 * enum, so values must match the sheet's column order.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the Units sheet.</summary>
public enum UnitsProviderVariablesType
{
    Id = 0,
    Model = 1,
    Type = 2,
    Class = 3,
    Category = 4,
    AvailableStates = 5,
    StartStates = 6,
    Reward = 7,
    Health = 8,
    Stamina = 9,
    Score = 10,
    MoveType = 11,
    MoveSpeed = 12,
    JumpPower = 13,
    Weapon = 14,
    Ai = 15,
    Abilities = 16,
    AppearEffects = 17,
}
