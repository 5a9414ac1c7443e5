/*
 * Holds the pets read from the Pets sheet and finds them by id. Import casts each cell's position
 * to a column, fills one Pet per row and replaces ItemList after the last row, so GetItem sees
 * either the earlier rows or the complete new ones.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The pet table.</summary>
public sealed class PetProvider : Component
{
    public List<Static.Pet> ItemList = [];

    public static PetProvider Instance => GameContext.Current.Providers.PetProvider;

    public Static.Pet? GetItem(string? id) => ItemList.Find(p => p.Id == id);

    /// <summary>Reads the Pets sheet. A cell past the unit column is logged and passed over.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.Pet>();
        foreach (var row in source.GetSheet(BalanceSheet.Pets).Rows)
        {
            var item = new Static.Pet();
            // The row's own length bounds the loop: a row with only two cells leaves Unit as the
            // empty string.
            for (var k = 0; k < row.Count; k++)
            {
                switch ((ItemPetVariablesType)k)
                {
                    case ItemPetVariablesType.Id: item.Id = row.Text(k); break;
                    case ItemPetVariablesType.Rarity: item.Rarity = row.Enum<ItemRarity>(k); break;
                    case ItemPetVariablesType.Unit: item.Unit = row.Text(k); break;
                    default: Log.Error(" no exist Type for pets at " + row.Where(k)); break;
                }
            }
            // The sheet has no column for the item type, so it is set here.
            item.Type = ItemType.Pet;
            list.Add(item);
        }
        ItemList = list;
    }
}
