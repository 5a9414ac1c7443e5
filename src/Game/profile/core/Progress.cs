namespace Duskwater.Ironvale.Core;

/// <summary>
/// How far the player has come per stage: one entry per opened stage, in the order the stages were
/// opened, with the level number recorded last. A stage counts as opened once it has an entry. Only
/// active stages are looked up. Main thread only.
/// </summary>
public sealed class Progress
{
    public Progress()
    {
    }

    /// <summary>The recorded entries of stages that are still active, each capped at the stage's count of original levels.</summary>
    public Progress(Dto.Progress? record)
    {
        if (record?.StageProgressList is null)
            return;
        foreach (var saved in record.StageProgressList)
        {
            if (saved is null)
                continue;
            var stage = StageProvider.Instance.GetItem(saved.StageId);
            if (stage is null)
            {
                // A stage that left the table (or is switched off) may come back: its entry is kept for the save.
                if (!string.IsNullOrEmpty(saved.StageId) && !_keptForSave.Exists(k => k.StageId == saved.StageId))
                    _keptForSave.Add(new Dto.Progress.ProgressStageLevel { StageId = saved.StageId, LastStageLevelCompleted = saved.LastStageLevelCompleted });
                continue;
            }
            // A second entry for one stage is dropped.
            if (GetProgress(stage.Id) is not null)
                continue;
            var count = OriginalCount(stage.Id);
            var entry = new ProgressStageLevel(stage.Id, Math.Min(saved.LastStageLevelCompleted, count));
            // Levels cut from the table are played as the last one there, and saved as they were.
            if (saved.LastStageLevelCompleted > count)
                entry.SavedPastTable = saved.LastStageLevelCompleted;
            StageProgressList.Add(entry);
        }
    }

    private readonly List<Dto.Progress.ProgressStageLevel> _keptForSave = [];

    /// <summary>The saved entries of stages the table does not hold now, written back unchanged.</summary>
    public IReadOnlyList<Dto.Progress.ProgressStageLevel> KeptForSave => _keptForSave;

    /// <summary>The entries, in the order they were created.</summary>
    public List<ProgressStageLevel> StageProgressList { get; } = [];

    /// <summary>The profile whose stage selection follows a newly opened stage; the current profile when unset.</summary>
    public IPlayerProfile? Owner { get; set; }

    /// <summary>
    /// Records <paramref name="stageLevel"/> for an active stage. Only numbers of original levels are
    /// recorded (0 always is); a number at or past the stage's last original level records that level.
    /// A new entry selects its stage on the profile. Does not save by itself: the new-entry path saves
    /// through the stage selection and the callers save.
    /// </summary>
    /// <returns>The entry, or null when nothing was recorded.</returns>
    public ProgressStageLevel? AddProgress(string stageId, int stageLevel)
    {
        var stage = StageProvider.Instance.GetItem(stageId);
        if (stage is null)
            return null;
        if (stageLevel != 0
            && !StageLevelProvider.Instance.GetItemByStageLevelAll(stage.Id, stageLevel).Exists(l => l.Category == StageLevelCategory.Original))
            return null;

        var entry = GetProgress(stage.Id);
        if (entry is null)
        {
            entry = new ProgressStageLevel(stage.Id, 0);
            StageProgressList.Add(entry);
            (Owner ?? ProfileContext.CurrentPlayer).SetSelectStage(stage.Number);
        }
        entry.LastPrevStageLevelCompleted = entry.LastStageLevelCompleted;
        entry.SavedPastTable = null;
        var count = OriginalCount(stage.Id);
        entry.LastStageLevelCompleted = stageLevel < count ? stageLevel : count - 1;
        EventManager.Instance?.Publish(new StageLevelCompletedChangeEvent());
        return entry;
    }

    /// <summary>The recorded level of the highest-numbered opened stage of the type; 0 when none is opened.</summary>
    public int GetLastCompletedLevelNumber(StageType type) => LastOpened(type)?.Entry.LastStageLevelCompleted ?? 0;

    /// <summary>The number of the highest-numbered opened stage of the type; 0 when none is opened.</summary>
    public int GetLastOpenedStageNumber(StageType type) => LastOpened(type)?.Stage.Number ?? 0;

    /// <summary>The entry of the active stage of that type and number (the stage lookup's fallback included), or null.</summary>
    public ProgressStageLevel? GetProgress(StageType type, int number)
    {
        var stage = StageProvider.Instance.GetItem(type, number);
        return stage is null ? null : GetProgress(stage.Id);
    }

    public ProgressStageLevel? GetProgress(string? stageId) => StageProgressList.Find(p => p.StageId == stageId);

    private static int OriginalCount(string stageId) =>
        StageLevelProvider.Instance.GetItemsByStageAndCategory(stageId, StageLevelCategory.Original).Count;

    private (Static.Stage Stage, ProgressStageLevel Entry)? LastOpened(StageType type)
    {
        // Highest number first; stages of one number keep their table order.
        var stages = StageProvider.Instance.ItemList.FindAll(s => s.Type == type);
        Extensions.SortStable(stages, static (a, b) => b.Number.CompareTo(a.Number));
        foreach (var stage in stages)
        {
            var entry = GetProgress(stage.Id);
            if (entry is not null)
                return (stage, entry);
        }
        return null;
    }

    /// <summary>The progress of one stage.</summary>
    public sealed class ProgressStageLevel(string stageId, int lastStageLevelCompleted)
    {
        public string StageId { get; } = stageId;

        /// <summary>The value <see cref="LastStageLevelCompleted"/> had before the last record; not saved.</summary>
        public int LastPrevStageLevelCompleted { get; set; }

        /// <summary>The level number recorded last.</summary>
        public int LastStageLevelCompleted { get; set; } = lastStageLevelCompleted;

        /// <summary>The saved level number when it lay past the stage's levels in the table; saved instead until a new record.</summary>
        public int? SavedPastTable { get; set; }

        /// <summary>The level number the save records.</summary>
        public int LevelToSave => SavedPastTable ?? LastStageLevelCompleted;
    }
}
