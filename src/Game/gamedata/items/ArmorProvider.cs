/*
 * Fills the armor list from the Armor sheet, one item per row, with each cell's position in the
 * row choosing the field it sets. Lookups by id then search that list.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The armor table.</summary>
public sealed class ArmorProvider : Component
{
    public List<Static.Armor> ItemList = [];

    public static ArmorProvider Instance => GameContext.Current.Providers.ArmorProvider;

    /// <summary>
    /// Scans in sheet order, so the first row wins when an id repeats; an unknown id gives null.
    /// </summary>
    public Static.Armor? GetItem(string? id) => ItemList.Find(a => a.Id == id);

    /// <summary>Reads the Armor sheet. A cell past the stats column is logged and passed over.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Armor>();
        foreach (var row in source.GetSheet(BalanceSheet.Armor).Rows)
        {
            var item = new Static.Armor();
            // A row with fewer cells leaves the remaining fields at their defaults.
            for (var k = 0; k < row.Count; k++)
            {
                switch ((ItemArmorVariablesType)k)
                {
                    case ItemArmorVariablesType.Id: item.Id = row.Text(k); break;
                    // A misspelled or empty rarity becomes the value 0 without an error.
                    case ItemArmorVariablesType.Rarity: item.Rarity = row.Enum<ItemRarity>(k); break;
                    case ItemArmorVariablesType.Class: item.ClassType = row.Enum<WeaponArmorClassType>(k); break;
                    case ItemArmorVariablesType.Stats:
                        item.Stats = CombatCells.Stats(row, k);
                        break;
                    default: Log.Error(" no exist Type for armor at " + row.Where(k)); break;
                }
            }
            item.Type = ItemType.Armor;
            list.Add(item);
        }
        // Assigned last, so an exception during reading leaves the previous list in place.
        ItemList = list;
    }
}
