using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The levels of the stages, one row per wave. Every list lookup gives a new list in table order,
/// empty when nothing matches.
/// </summary>
public sealed class StageLevelProvider : Component
{
    public List<Static.StageLevel> ItemList = [];

    public static StageLevelProvider Instance => GameContext.Current.Providers.StageLevelProvider;

    public Static.StageLevel? GetItem(string? itemName) => ItemList.Find(l => l.Id == itemName);

    /// <summary>Every wave of a level.</summary>
    public List<Static.StageLevel> GetItemByStageLevelAll(string? stage, int lvl) =>
        ItemList.FindAll(l => l.Stage == stage && l.Number == lvl);

    /// <summary>The entry row of a level.</summary>
    public List<Static.StageLevel> GetItemsByStageUnique(string? stage, int lvl) =>
        ItemList.FindAll(l => l.Stage == stage && l.Number == lvl && l.WaveNumber == 0);

    /// <summary>The entry rows of a stage, one per level.</summary>
    public List<Static.StageLevel> GetItemsByStageUnique(string? stageId) =>
        ItemList.FindAll(l => l.Stage == stageId && l.WaveNumber == 0);

    /// <summary>The entry rows of a stage whose type is one of the given ones.</summary>
    public List<Static.StageLevel> GetItemsByStageUnique(string? stageId, List<StageLevelType> types) =>
        ItemList.FindAll(l => l.Stage == stageId && l.WaveNumber == 0 && types.Contains(l.Type));

    /// <summary>The entry rows of the stage of that type and number (inactive included, with the last-stage fallback).</summary>
    public List<Static.StageLevel> GetItemsByStageUnique(StageType type, int number) =>
        GetItemsByStageUnique(StageProvider.Instance.GetItem(type, number, true)?.Id);

    /// <summary>Every row of a stage in a category.</summary>
    public List<Static.StageLevel> GetItemsByStageAndCategory(string? stageId, StageLevelCategory cat) =>
        ItemList.FindAll(l => l.Stage == stageId && l.Category == cat);

    public List<Static.StageLevel> GetItemsByStageAndCategory(StageType type, int number, StageLevelCategory cat) =>
        GetItemsByStageAndCategory(StageProvider.Instance.GetItem(type, number, true)?.Id, cat);

    /// <summary>Every row of a stage.</summary>
    public List<Static.StageLevel> GetItemById(string? id) => ItemList.FindAll(l => l.Stage == id);

    /// <summary>
    /// Reads the StageLevels sheet. A goal whose unit the wave cannot spawn is logged and kept. A row
    /// that stops before its multiplier cells gets multipliers of 1, as an empty cell does: with 0 its
    /// enemies would spawn without health.
    /// </summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.StageLevel>();
        foreach (var row in source.GetSheet(BalanceSheet.StageLevels).Rows)
        {
            var item = new Static.StageLevel { DamageMultiplier = 1f, HealthMultiplier = 1f };
            for (var k = 0; k < row.Count; k++)
            {
                switch ((StageLevelProviderVariablesType)k)
                {
                    case StageLevelProviderVariablesType.Id: item.Id = row.Text(k); break;
                    case StageLevelProviderVariablesType.Category: item.Category = row.Enum<StageLevelCategory>(k); break;
                    case StageLevelProviderVariablesType.Type: item.Type = row.Enum<StageLevelType>(k); break;
                    case StageLevelProviderVariablesType.Markers: item.Markers = row.ListOf<StageLevelMarkersType>(k); break;
                    case StageLevelProviderVariablesType.Stage: item.Stage = row.Text(k); break;
                    case StageLevelProviderVariablesType.Number: item.Number = row.Int(k); break;
                    case StageLevelProviderVariablesType.FilterNumber: item.FilterNumber = row.Int(k); break;
                    case StageLevelProviderVariablesType.WaveNumber: item.WaveNumber = row.Int(k); break;
                    case StageLevelProviderVariablesType.Scene: item.Scene = row.Text(k); break;
                    case StageLevelProviderVariablesType.SpawnUsual: item.SpawnsUsual = Spawns(row, k); break;
                    case StageLevelProviderVariablesType.SpawnBosses: item.SpawnsBosses = Spawns(row, k); break;
                    case StageLevelProviderVariablesType.SpawnBossPeriod: item.SpawnBossPeriod = row.Int(k); break;
                    case StageLevelProviderVariablesType.SpawnBossCount: item.SpawnBossCount = row.Int(k); break;
                    case StageLevelProviderVariablesType.SpawnDelay: item.SpawnDelay = row.BroadFloat(k); break;
                    case StageLevelProviderVariablesType.Max: item.Max = row.Int(k); break;
                    case StageLevelProviderVariablesType.Goal:
                        item.Goal = Goals(row, k);
                        break;
                    case StageLevelProviderVariablesType.DamageMultiplier: item.DamageMultiplier = Multiplier(row, k); break;
                    case StageLevelProviderVariablesType.HealthMultiplier: item.HealthMultiplier = Multiplier(row, k); break;
                    case StageLevelProviderVariablesType.ApplyEffectsStart: item.ApplyEffectsStart = row.TextList(k); break;
                    case StageLevelProviderVariablesType.ApplyEffectsEnd: item.ApplyEffectsEnd = row.TextList(k); break;
                }
            }
            CheckGoals(item);
            list.Add(item);
        }
        ItemList = list;
    }

    /// <summary>True when the wave can spawn the unit: its first entry in either spawn list has a chance above 0.</summary>
    public static bool CanSpawn(Static.StageLevel level, string unitId) =>
        (level.SpawnsUsual.Find(s => s.Id == unitId)?.Chance ?? 0) > 0
        || (level.SpawnsBosses.Find(s => s.Id == unitId)?.Chance ?? 0) > 0;

    private static void CheckGoals(Static.StageLevel level)
    {
        foreach (var goal in level.Goal)
        {
            if (goal.Amount > 0 && !CanSpawn(level, goal.Id))
                Log.Error(level.Id + " Spawns and goals not the same!");
        }
    }

    private static List<Static.Spawn> Spawns(WorksheetRow row, int column)
    {
        var list = new List<Static.Spawn>();
        foreach (var (id, chance) in row.Map(column, typeof(string), typeof(int)))
            list.Add(new Static.Spawn((string)id!, (int)chance!));
        return list;
    }

    private static List<Static.SpawnGoal> Goals(WorksheetRow row, int column)
    {
        var list = new List<Static.SpawnGoal>();
        foreach (var (id, amount) in row.Map(column, typeof(string), typeof(int)))
            list.Add(new Static.SpawnGoal((string)id!, (int)amount!));
        return list;
    }

    private static float Multiplier(WorksheetRow row, int column) => row.Text(column).Length == 0 ? 1f : row.PlainFloat(column);
}
