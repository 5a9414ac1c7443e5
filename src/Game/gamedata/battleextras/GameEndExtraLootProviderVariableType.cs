/*
 * Ties zero-based cell positions to fields; the import casts cell indexes to these values, so they
 * must follow the sheet's column order.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the GameEndExtraLoot sheet.</summary>
public enum GameEndExtraLootProviderVariableType
{
    StageId = 0,
    GoldChance = 1,
    UsualChance = 2,
    EpicChance = 3,
    DoubleUsualChance = 4,
    RareChance = 5,
    GoldMinAmount = 6,
    GoldMaxAmount = 7,
    UsualAmount = 8,
    EpicAmount = 9,
    DoubleUsualAmount = 10,
    RareAmount = 11,
}
