/*
 * Turns each row of the extra loot sheet into one stage's chances and amounts, and finds them
 * again by stage id. The import casts each cell's position to the column enum to choose the field
 * it fills. It works on a local list and replaces the shared one only after the last row, so an
 * exception on the way leaves the earlier table in place.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The end-of-level extra loot, per stage.</summary>
public sealed class GameEndExtraLootProvider : Component
{
    public List<Static.GameEndExtraLoot> ItemList = [];

    public static GameEndExtraLootProvider Instance => GameContext.Current.Providers.GameEndExtraLootProvider;

    /// <summary>
    /// Matches the stage id exactly and returns the first such row, or null; unlike the chest
    /// table, it does not fall back to another stage.
    /// </summary>
    public Static.GameEndExtraLoot? GetItem(string? stage) => ItemList.Find(l => l.StageId == stage);

    /// <summary>Reads the GameEndExtraLoot sheet and puts its rows in place of <see cref="ItemList"/>.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.GameEndExtraLoot>();
        foreach (var row in source.GetSheet(BalanceSheet.GameEndExtraLoot).Rows)
        {
            var item = new Static.GameEndExtraLoot();
            // The loop stops at the row's own cell count, so fields whose cells are absent keep
            // their defaults of 0 or an empty id.
            for (var k = 0; k < row.Count; k++)
            {
                // There is no default case, so a cell at position 12 or beyond matches no column
                // and is ignored.
                switch ((GameEndExtraLootProviderVariableType)k)
                {
                    case GameEndExtraLootProviderVariableType.StageId: item.StageId = row.Text(k); break;
                    case GameEndExtraLootProviderVariableType.GoldChance: item.GoldChance = row.PlainFloat(k); break;
                    case GameEndExtraLootProviderVariableType.UsualChance: item.UsualChance = row.PlainFloat(k); break;
                    case GameEndExtraLootProviderVariableType.EpicChance: item.EpicChance = row.PlainFloat(k); break;
                    case GameEndExtraLootProviderVariableType.DoubleUsualChance: item.DoubleUsualChance = row.PlainFloat(k); break;
                    case GameEndExtraLootProviderVariableType.RareChance: item.RareChance = row.PlainFloat(k); break;
                    case GameEndExtraLootProviderVariableType.GoldMinAmount: item.GoldAmountMin = row.Int(k); break;
                    case GameEndExtraLootProviderVariableType.GoldMaxAmount: item.GoldAmountMax = row.Int(k); break;
                    case GameEndExtraLootProviderVariableType.UsualAmount: item.UsualAmount = row.Int(k); break;
                    case GameEndExtraLootProviderVariableType.EpicAmount: item.EpicAmount = row.Int(k); break;
                    case GameEndExtraLootProviderVariableType.DoubleUsualAmount: item.DoubleUsualAmount = row.Int(k); break;
                    case GameEndExtraLootProviderVariableType.RareAmount: item.RareAmount = row.Int(k); break;
                }
            }
            list.Add(item);
        }
        ItemList = list;
    }
}
