namespace Duskwater.Ironvale;

/// <summary>
/// The tutorial battle: complete once a tutorial run ends on the last tutorial level (won or lost), or
/// the profile's progress shows that level completed. Never ready; it has no assistant.
/// </summary>
public sealed class TutorialStepTutorialScene : TutorialStepBase
{
    private readonly int _lastTutorLevel;
    public TutorialStepTutorialScene(bool isComplete)
        : base(TutorialStepType.TutorialScene, isComplete)
    {
        var n = StageLevelProvider.Instance.GetItemsByStageAndCategory(StageType.Tutorial, 0, StageLevelCategory.Original).Count();
        _lastTutorLevel = n > 0 ? n - 1 : 0;
    }

    /// <summary>The level number of the last tutorial level.</summary>
    public int LastTutorLevel => _lastTutorLevel;

    /// <summary>
    /// Completes the step when the progress records the last tutorial level. It does not ask whether
    /// the step is complete already, so each start of an unfinished tutorial announces it again.
    /// </summary>
    public override void CheckReady()
    {
        if (Profile?.Progress.GetProgress(StageType.Tutorial, 0) is { } progress && progress.LastStageLevelCompleted >= _lastTutorLevel)
            SetComplete();
    }

    public override void OnReady()
    {
    }

    public override void Subscribe()
    {
        var scope = NewSubscriptions();
        scope.Subscribe<BattleSceneCompleteStageLevelEvent>(OnCompleteStageLevel);
        if (SceneManager.Instance is { } scenes)
        {
            scenes.OnSceneChange += OnSceneChange;
            scope.Add(() => scenes.OnSceneChange -= OnSceneChange);
        }
    }

    public override void OnComplete() => Unsubscribe();

    private void OnSceneChange(string previous, string next) => CheckReady();

    private void OnCompleteStageLevel(BattleSceneCompleteStageLevelEvent e)
    {
        if (e.Stage is not null && e.Stage.Type == StageType.Tutorial && e.LevelNumber == _lastTutorLevel)
            SetComplete();
    }
}
