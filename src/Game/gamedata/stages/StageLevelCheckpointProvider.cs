/*
 * Import builds one record per sheet row, choosing the field by cell position, and
 * GetItemByStageLevel then searches those records by stage id and level.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The levels whose exit offers a checkpoint, with their prices.</summary>
public sealed class StageLevelCheckpointProvider : Component
{
    public List<Static.StageLevelCheckpoint> ItemList = [];

    public static StageLevelCheckpointProvider Instance => GameContext.Current.Providers.StageLevelCheckpointProvider;

    /// <summary>
    /// The first match in table order wins when rows repeat a stage and level; null when no row has
    /// both.
    /// </summary>
    public Static.StageLevelCheckpoint? GetItemByStageLevel(string? stage, int level) =>
        ItemList.Find(c => c.Stage == stage && c.Level == level);

    /// <summary>Reads the StageLevelCheckpoint sheet; the cost is one "Currency:amount" pair.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.StageLevelCheckpoint>();
        foreach (var row in source.GetSheet(BalanceSheet.StageLevelCheckpoint).Rows)
        {
            var item = new Static.StageLevelCheckpoint();
            // A row that ends early keeps the record's defaults, so one with no cost cell costs 0
            // Gold; cells past column 2 are ignored.
            for (var k = 0; k < row.Count; k++)
            {
                switch ((StageLevelCheckpointProviderVariablesType)k)
                {
                    case StageLevelCheckpointProviderVariablesType.Stage: item.Stage = row.Text(k); break;
                    case StageLevelCheckpointProviderVariablesType.Level: item.Level = row.Int(k); break;
                    case StageLevelCheckpointProviderVariablesType.Cost:
                        var cost = row.Pair<ProfilerWalletCurrencyType, int>(k);
                        item.Cost = new Static.CurrencyContainer(cost.Key, cost.Value);
                        break;
                }
            }
            list.Add(item);
        }
        // Assigned only after the last row is read, so an exception midway leaves the previous
        // table in place.
        ItemList = list;
    }
}
