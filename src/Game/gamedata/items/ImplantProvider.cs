/*
 * Turns the Implants sheet into rows kept in memory and finds them by id. Import builds a fresh
 * list, taking each cell's position as its column, and puts it in place of ItemList only at the
 * end, so an exception on the way leaves the earlier rows in use. GetItem searches whichever list
 * is current.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The implant table.</summary>
public sealed class ImplantProvider : Component
{
    public List<Static.Implant> ItemList = [];

    public static ImplantProvider Instance => GameContext.Current.Providers.ImplantProvider;

    /// <summary>
    /// Scans from the start, so the first of several rows with an equal id wins; no match gives
    /// null.
    /// </summary>
    public Static.Implant? GetItem(string? id) => ItemList.Find(i => i.Id == id);

    /// <summary>Reads the Implants sheet. A cell past the stat column is logged and passed over.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Implant>();
        foreach (var row in source.GetSheet(BalanceSheet.Implants).Rows)
        {
            var item = new Static.Implant();
            for (var k = 0; k < row.Count; k++)
            {
                switch ((ItemImplantVariablesType)k)
                {
                    case ItemImplantVariablesType.Id: item.Id = row.Text(k); break;
                    case ItemImplantVariablesType.Rarity: item.Rarity = row.Enum<ItemRarity>(k); break;
                    case ItemImplantVariablesType.Stats:
                        // One cell carries both the stat type and its amount; a row that ends
                        // before it keeps the default Stat.
                        var pair = row.Pair<StatType, float>(k);
                        item.Stat = new Static.Stat(pair.Key, pair.Value);
                        break;
                    default: Log.Error(" no exist Type for implant at " + row.Where(k)); break;
                }
            }
            item.Type = ItemType.Implant;
            list.Add(item);
        }
        ItemList = list;
    }
}
