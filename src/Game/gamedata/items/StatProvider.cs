/*
 * Answers whether a stat type is a percentage, from an array of flags indexed by the type's
 * number. Import gathers the sheet into a map first, which exposes duplicates, then copies it to a
 * new array and swaps that in; GetStat reads the array.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Which stat types count as percentages.</summary>
public sealed class StatProvider : Component
{
    public const int StatTypeCount = 35;

    public bool[] Items = new bool[StatTypeCount];

    public static StatProvider Instance => GameContext.Current.Providers.StatProvider;

    /// <summary>
    /// False for a type outside the array or one the sheet did not list.
    /// </summary>
    public bool GetStat(StatType type) => (int)type >= 0 && (int)type < Items.Length && Items[(int)type];

    /// <summary>Reads the Stats sheet: a stat type and its percent flag per row; a type listed twice stops the import.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var map = new Dictionary<StatType, bool>();
        foreach (var row in source.GetSheet(BalanceSheet.Stats).Rows)
        {
            // These defaults stand for missing cells: a row with only a type is stored as not a
            // percentage.
            var type = StatType.None;
            var percent = false;
            for (var k = 0; k < row.Count; k++)
            {
                switch ((StatProviderVariablesType)k)
                {
                    case StatProviderVariablesType.Type: type = row.Enum<StatType>(k); break;
                    case StatProviderVariablesType.Percent: percent = row.Flag(k); break;
                    default: Log.Error($"{row.Where(k)}: the stats sheet has no such column."); break;
                }
            }
            if (!map.TryAdd(type, percent))
                throw row.Fail((int)StatProviderVariablesType.Type, "is a stat type listed twice");
        }
        var items = new bool[StatTypeCount];
        // Numbers outside 0 to 34 have no slot and are dropped here without a log line.
        foreach (var (type, percent) in map)
            if ((int)type >= 0 && (int)type < StatTypeCount)
                items[(int)type] = percent;
        Items = items;
    }
}
