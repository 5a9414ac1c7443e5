namespace Duskwater.Ironvale.Dto;

/// <summary>The saved stage progress: one entry per opened stage, in the progress list's order.</summary>
public sealed class Progress
{
    public List<ProgressStageLevel>? StageProgressList;

    public Progress()
    {
    }

    public Progress(Core.Progress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        StageProgressList = [.. progress.StageProgressList.Select(p => new ProgressStageLevel { StageId = p.StageId, LastStageLevelCompleted = p.LevelToSave })];
        foreach (var kept in progress.KeptForSave)
            if (!StageProgressList.Exists(p => p.StageId == kept.StageId))
                StageProgressList.Add(new ProgressStageLevel { StageId = kept.StageId, LastStageLevelCompleted = kept.LastStageLevelCompleted });
    }

    /// <summary>One stage's entry; the previous value of the live entry is not saved.</summary>
    public sealed class ProgressStageLevel
    {
        public string? StageId;
        public int LastStageLevelCompleted;
    }
}
