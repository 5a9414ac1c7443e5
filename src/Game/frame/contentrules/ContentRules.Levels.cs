namespace Duskwater.Ironvale;

// Rules about the levels that other tables wait for. Progress records only original levels, capped at
// the stage's last one, so a trigger or reward past that never comes, and a stage lookup that falls
// back to a stage without levels gives nothing to play.
internal sealed partial class ContentRules
{
    private void LevelTargets()
    {
        var stages = _c.StageProvider.ItemList;
        var packs = _c.ShopPackProvider.ItemList;
        Each(packs, (p, i) =>
        {
            if (p.Type != ShopPackType.Special || Shop.NewTrigger(p.Id) is not Core.ShopTriggerStageLevelComplete t)
                return;
            var stage = stages.Find(s => s.Type == StageType.Usual && s.Number == t.Stage && s.Status);
            var later = stages.Exists(s => s.Type == StageType.Usual && s.Number > t.Stage && s.Status);
            if (!later && (stage is null || HighestProgress(stage.Id) < t.Level))
                Error(BalanceSheet.ShopPack, i, p.Id, $"its offer waits for level {t.Level} of usual stage {t.Stage}, which no stage has as progress");
        });
        Each(_c.RewardProgressProvider.ItemList, (r, i) =>
        {
            if (stages.Exists(s => s.Id == r.StageId) && HighestProgress(r.StageId) < r.StageLevel)
                Error(BalanceSheet.RewardProgress, i, r.StageId, $"the reward waits for level {r.StageLevel}, which \"{r.StageId}\" has not as progress");
        });

        var lastActive = stages.Where(s => s.Type == StageType.Usual && s.Status).Select(s => s.Number).DefaultIfEmpty(-1).Max();
        for (var number = 0; number <= lastActive; number++)
        {
            var stage = _c.StageProvider.GetItem(StageType.Usual, number, true);
            if (stage is not null && _c.StageLevelProvider.GetItemsByStageUnique(stage.Id).Count == 0)
                Error(BalanceSheet.Stages, $"usual stage {number} falls back to \"{stage.Id}\", which has no levels");
        }

        var runLevels = Ids(_c.StageLevelExperienceProvider.ItemList, e => e.Id);
        Each(stages, (s, i) =>
        {
            if (s.Status && !runLevels.Contains(s.Id) && _c.StageLevelProvider.GetItemsByStageUnique(s.Id).Count > 0)
                Error(BalanceSheet.Stages, i, s.Id, "the stage has levels but no StageLevelsExperience row, so a run on it never gains a run level");
        });
    }

    /// <summary>The highest level number progress can record for the stage; -1 without original levels.</summary>
    private int HighestProgress(string stageId)
    {
        var originals = _c.StageLevelProvider.GetItemsByStageAndCategory(stageId, StageLevelCategory.Original);
        return originals.Count == 0 ? -1 : originals.Max(l => Math.Min(l.Number, originals.Count - 1));
    }
}
