using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The run levels of each stage. The experience of a run level is the sum of the kill goals of the
/// entry rows of the stage levels in its band.
/// </summary>
public sealed class StageLevelExperienceProvider : Component
{
    public List<Static.StageLevelExperience> ItemList = [];

    public static StageLevelExperienceProvider Instance => GameContext.Current.Providers.StageLevelExperienceProvider;

    /// <summary>The row at a table position; null past the end.</summary>
    public Static.StageLevelExperience? GetItem(int stage) => stage >= 0 && stage < ItemList.Count ? ItemList[stage] : null;

    public Static.StageLevelExperience? GetItemByStage(string? stage) => ItemList.Find(e => e.Id == stage);

    /// <summary>The number of run levels of the stage; 0 without a row.</summary>
    public int GetMaxLevel(string? stageId) => GetItemByStage(stageId)?.StageLevelExp.Length ?? 0;

    /// <summary>The run level a stage level belongs to: how many thresholds it has reached.</summary>
    public int GetCurrentLevelByStage(string? stage, int stageLevel)
    {
        var row = GetItemByStage(stage);
        if (row is null)
            return 0;
        var count = 0;
        while (count < row.StageLevelExp.Length && stageLevel >= row.StageLevelExp[count])
            count++;
        return count;
    }

    /// <summary>The experience gathered in a run level up to and including a stage level.</summary>
    public int CalculateCurrentLevelExp(string? currentStage, int currentStageLevel, int currentLevel)
    {
        var row = GetItemByStage(currentStage);
        if (row is null || currentLevel < 0 || currentLevel >= row.StageLevelExp.Length)
            return 0;
        var start = row.StageLevelExp[currentLevel];
        return currentStageLevel < start ? 0 : GoalSum(currentStage, start, currentStageLevel);
    }

    /// <summary>
    /// The experience a run level needs in all: the goals of its band. The last run level has no
    /// next level; it gives 0 with "Level is reached". <paramref name="includeCurrent"/> changes nothing.
    /// </summary>
    public int CalculateNextLevelExp(string? stageId, int currentLevel, bool includeCurrent = false)
    {
        var row = GetItemByStage(stageId);
        if (row is null || currentLevel < 0 || currentLevel + 1 >= row.StageLevelExp.Length)
        {
            Log.Info("Level is reached");
            return 0;
        }
        var start = row.StageLevelExp[currentLevel];
        var end = row.StageLevelExp[currentLevel + 1] - 1;
        return end < start ? 0 : GoalSum(stageId, start, end);
    }

    /// <summary>Reads StageLevelsExperience: the stage id, then the thresholds, empty cells skipped.</summary>
    public void Import(IBalanceSheetSource source)
    {
        var list = new List<Static.StageLevelExperience>();
        foreach (var row in source.GetSheet(BalanceSheet.StageLevelsExperience).Rows)
        {
            var thresholds = new List<int>();
            for (var k = 1; k < row.Count; k++)
                if (row.Text(k).Length > 0)
                    thresholds.Add(row.Int(k));
            list.Add(new Static.StageLevelExperience { Id = row.Text(0), StageLevelExp = [.. thresholds] });
        }
        ItemList = list;
    }

    /// <summary>The kill goals of the entry rows of stage levels from first to last, inclusive.</summary>
    private static int GoalSum(string? stage, int first, int last)
    {
        var levels = StageLevelProvider.Instance;
        var sum = 0;
        for (var level = first; level <= last; level++)
            foreach (var entry in levels.GetItemsByStageUnique(stage, level))
                foreach (var goal in entry.Goal)
                    sum += goal.Amount;
        return sum;
    }
}
