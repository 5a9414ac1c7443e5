/*
 * Fixes the cell position of each chest field. The import appends the percent, card and card
 * description columns to lists as it meets them, so the order within each group of four matters.
 */
namespace Duskwater.Ironvale;

/// <summary>Columns of the Chest sheet; it has exactly these 22.</summary>
public enum ChestProviderVariablesType
{
    StageId = 0,
    Rarity = 1,
    CardSlots = 2,
    GarantUsual = 3,
    GarantRare = 4,
    GarantEpic = 5,
    UsualPercent = 6,
    RarePercent = 7,
    EpicPercent = 8,
    LegendaryPercent = 9,
    GoldMin = 10,
    GoldMax = 11,
    UsualCard = 12,
    RareCard = 13,
    EpicCard = 14,
    LegendaryCard = 15,
    UsualCardDesc = 16,
    RareCardDesc = 17,
    EpicCardDesc = 18,
    LegendaryCardDesc = 19,
    CardMinDesc = 20,
    CardMaxDesc = 21,
}
