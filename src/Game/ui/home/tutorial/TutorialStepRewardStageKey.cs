namespace Duskwater.Ironvale;

/// <summary>Take the first stage-progress reward: ready at home once the first reward is reached; complete when any reward is taken.</summary>
public sealed class TutorialStepRewardStageKey : TutorialStepBase
{
    public TutorialStepRewardStageKey(bool isComplete)
        : base(TutorialStepType.GetStageReward, isComplete)
    {
    }

    public override void CheckReady()
    {
        if (IsComplete || !IsRecorded(TutorialStepType.TutorialScene) || Profile is not { } player)
            return;
        var rewards = RewardProgressProvider.Instance;
        if (rewards.ItemList.Count == 0)
            return;
        var progress = player.Progress;
        if (rewards.IsRequirementCompleted(rewards.ItemList[0], progress.GetLastOpenedStageNumber(StageType.Usual), progress.GetLastCompletedLevelNumber(StageType.Usual)) && IsHomeActive)
            SetReady();
    }

    /// <summary>A reward already taken completes the step before its assistant shows.</summary>
    public override void CheckStart()
    {
        if (Profile is { LastRewardTaken: >= 0 })
            SetComplete();
    }

    public override void OnReady() => ShowAssistant<WindowTutorialStepRewardStageKeyAssistant>();

    public override void Subscribe()
    {
        var scope = NewSubscriptions();
        SubscribeWindowChecks(scope);
        scope.Subscribe<StageLevelCompletedChangeEvent>(_ => CheckReady());
        scope.Subscribe<LastRewardTakenEvent>(_ => SetComplete());
    }

    public override void OnComplete()
    {
        Unsubscribe();
        CloseAssistant<WindowTutorialStepRewardStageKeyAssistant>();
    }
}
