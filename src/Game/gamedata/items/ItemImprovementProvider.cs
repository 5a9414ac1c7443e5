using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The value of items and talents per level.</summary>
public sealed class ItemImprovementProvider : Component
{
    public List<Static.ItemImprovement> ItemList = [];

    public static ItemImprovementProvider Instance => GameContext.Current.Providers.ItemImprovementProvider;

    public Static.ItemImprovement? GetItem(string? id) => ItemList.Find(i => i.Id == id);

    /// <summary>
    /// The value at the level, clamped to the last one. An id without a row is logged and reads 0,
    /// and so does a row without values.
    /// </summary>
    public float GetItemValueByLevel(string? id, int level)
    {
        var item = GetItem(id);
        if (item is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}][{1}] Improvement value not exist.", id, level));
            return 0f;
        }
        return item.Value.Length == 0 ? 0f : item.Value[Math.Clamp(level, 0, item.Value.Length - 1)];
    }

    /// <summary>Reads ItemsImprovements: the id, then one plain float per level to the row's end.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.ItemImprovement>();
        foreach (var row in source.GetSheet(BalanceSheet.ItemsImprovements).Rows)
        {
            var item = new Static.ItemImprovement { Id = row.Text((int)ItemImprovementVariablesType.Id) };
            var values = new float[row.Count - 1];
            for (var k = 1; k < row.Count; k++)
                values[k - 1] = row.PlainFloat(k);
            item.Value = values;
            if (values.Length == 0)
                Log.Error(item.Id + " Has no values! ");
            list.Add(item);
        }
        ItemList = list;
    }
}
