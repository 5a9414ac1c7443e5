using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The statistic number the result window shows, by stage level.</summary>
public sealed class PlayerStatisticProvider : Component
{
    public List<int> ItemList = [];

    public static PlayerStatisticProvider Instance => GameContext.Current.Providers.PlayerStatisticProvider;

    /// <summary>
    /// The value at position max(level, 1), so levels 0 and 1 read the same; the last value past the
    /// end; 0 for an empty table.
    /// </summary>
    public int GetItem(int stageLevel)
    {
        if (ItemList.Count == 0)
            return 0;
        return ItemList[Math.Min(Math.Max(stageLevel, 1), ItemList.Count - 1)];
    }

    /// <summary>Reads the PlayerStatistic sheet: one value per row.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<int>();
        foreach (var row in source.GetSheet(BalanceSheet.PlayerStatistic).Rows)
            list.Add(row.Int((int)PlayerStatisticProviderVariablesType.Value));
        ItemList = list;
    }
}
