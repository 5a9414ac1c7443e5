/*
 * Holds the bounce power of level objects in a list that Import fills from the FieldObjects sheet
 * and GetItem searches by id. Until an import has run the list is empty, so lookups give null.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The level objects that units bounce off.</summary>
public sealed class FieldObjectProvider : Component
{
    public List<Static.FieldObject> ItemList = [];

    public static FieldObjectProvider Instance => GameContext.Current.Providers.FieldObjectProvider;

    public Static.FieldObject? GetItem(string? id) => ItemList.Find(f => f.Id == id);

    /// <summary>Reads the FieldObjects sheet; the bounce power is a whole number.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.FieldObject>();
        foreach (var row in source.GetSheet(BalanceSheet.FieldObjects).Rows)
        {
            var item = new Static.FieldObject();
            for (var k = 0; k < row.Count; k++)
            {
                // A cell past BouncePower matches no case and is ignored; a shorter row keeps the
                // defaults, an empty id and 0.
                switch ((FieldObjectsProviderVariablesType)k)
                {
                    case FieldObjectsProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case FieldObjectsProviderVariablesType.BouncePower: item.BouncePower = row.Int(k); break;
                }
            }
            list.Add(item);
        }
        // Assigned after the last row, so an exception while reading leaves the former list in
        // place.
        ItemList = list;
    }
}
