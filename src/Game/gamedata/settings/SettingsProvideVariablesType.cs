/*
 * SettingsProvider.Import casts each cell's position in a row to this enum to choose the field it
 * fills, so these numbers must match the sheet's column order, counted from 0.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the Settings sheet.</summary>
public enum SettingsProvideVariablesType
{
    Id = 0,
    AccountVersion = 1,
    GravityScale = 2,
    PlayerGravityScale = 3,
    StartMoney = 4,
    AxisXMove = 5,
    AxisYMove = 6,
    AxisYStairMove = 7,
    AxisYStairStartMove = 8,
    AxisXStairEndMove = 9,
    AxisXStartSlideWall = 10,
    AxisXStartReflectJump = 11,
    AxisYStartReflectJump = 12,
    MaxEnergy = 13,
    EnergyRegainAmount = 14,
    EnergyRegainTimeCost = 15,
    EnergyGameCost = 16,
    ResurrectCost = 17,
    CrystalGoldExchangeCost = 18,
}
