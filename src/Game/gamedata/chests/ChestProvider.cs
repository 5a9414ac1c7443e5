/*
 * Loads the chests from their sheet and finds one by stage and rarity. The import fills each chest
 * cell by cell in column order, and that order also decides the positions inside the chest's
 * rarity lists. It rejects a row with surplus cells, and replaces the shared list only once every
 * row has been read.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The chest table: one row per stage and chest rarity.</summary>
public sealed class ChestProvider : Component
{
    public List<Static.Chest> ItemList = [];

    /// <summary>
    /// Goes through the current game context on each access, so it follows a change of context
    /// instead of holding on to one provider.
    /// </summary>
    public static ChestProvider Instance => GameContext.Current.Providers.ChestProvider;

    /// <summary>
    /// The chest of the stage and rarity; for a stage without one, the last chest of that rarity, so
    /// that stages past the table use the last defined chest. Null only when no chest has the rarity.
    /// </summary>
    public Static.Chest? GetItem(string? stageId, ChestRarity rarity) =>
        ItemList.Find(c => c.StageId == stageId && c.Rarity == rarity) ?? ItemList.FindLast(c => c.Rarity == rarity);

    /// <summary>Reads the Chest sheet. A cell past the last column is an error: the sheet has exactly 22.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Chest>();
        foreach (var row in source.GetSheet(BalanceSheet.Chest).Rows)
        {
            var item = new Static.Chest();
            // Cells are visited from left to right, which the list-building cases below depend on.
            // A row that ends early leaves its remaining fields at their defaults and its lists
            // shorter.
            for (var k = 0; k < row.Count; k++)
            {
                switch ((ChestProviderVariablesType)k)
                {
                    case ChestProviderVariablesType.StageId: item.StageId = row.Text(k); break;
                    case ChestProviderVariablesType.Rarity: item.Rarity = row.EnumIgnoreCase<ChestRarity>(k); break;
                    case ChestProviderVariablesType.CardSlots: item.CardSlots = row.Int(k); break;
                    case ChestProviderVariablesType.GarantUsual: item.GarantUsual = row.Int(k); break;
                    case ChestProviderVariablesType.GarantRare: item.GarantRare = row.Int(k); break;
                    case ChestProviderVariablesType.GarantEpic: item.GarantEpic = row.Int(k); break;
                    // Containers are appended, not placed by rarity, so columns 6 to 9 must stay
                    // in the order of the rarity values for a container's position to equal its
                    // rarity: the usual one gets position 0, the legendary one position 3.
                    case ChestProviderVariablesType.UsualPercent: item.RarityPercent.Add(new(ItemRarity.Usual, row.PlainFloatList(k))); break;
                    case ChestProviderVariablesType.RarePercent: item.RarityPercent.Add(new(ItemRarity.Rare, row.PlainFloatList(k))); break;
                    case ChestProviderVariablesType.EpicPercent: item.RarityPercent.Add(new(ItemRarity.Epic, row.PlainFloatList(k))); break;
                    case ChestProviderVariablesType.LegendaryPercent: item.RarityPercent.Add(new(ItemRarity.Legendary, row.PlainFloatList(k))); break;
                    case ChestProviderVariablesType.GoldMin: item.GoldMin = row.Int(k); break;
                    case ChestProviderVariablesType.GoldMax: item.GoldMax = row.Int(k); break;
                    // The amounts follow the same rule as the percentages: columns 12 to 15 fill
                    // positions 0 to 3, so one position refers to the same rarity in both lists.
                    case ChestProviderVariablesType.UsualCard: item.RarityAmount.Add(new(ItemRarity.Usual, [.. row.ListOf<int>(k)])); break;
                    case ChestProviderVariablesType.RareCard: item.RarityAmount.Add(new(ItemRarity.Rare, [.. row.ListOf<int>(k)])); break;
                    case ChestProviderVariablesType.EpicCard: item.RarityAmount.Add(new(ItemRarity.Epic, [.. row.ListOf<int>(k)])); break;
                    case ChestProviderVariablesType.LegendaryCard: item.RarityAmount.Add(new(ItemRarity.Legendary, [.. row.ListOf<int>(k)])); break;
                    // These four cells share one body because the list stores bare numbers; only
                    // the position tells the rarity, column k going to index k - 16.
                    case ChestProviderVariablesType.UsualCardDesc:
                    case ChestProviderVariablesType.RareCardDesc:
                    case ChestProviderVariablesType.EpicCardDesc:
                    case ChestProviderVariablesType.LegendaryCardDesc:
                        item.RarityAmountDescription.Add(row.Int(k));
                        break;
                    case ChestProviderVariablesType.CardMinDesc: item.CardMinDescription = row.Int(k); break;
                    case ChestProviderVariablesType.CardMaxDesc: item.CardMaxDescription = row.Int(k); break;
                    // The first index to get here is 22. The exception ends the whole import, not
                    // just this row, and the previous chests stay in place.
                    default: throw row.Fail(k, "stands past the last column of the chest sheet, which has exactly 22");
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
