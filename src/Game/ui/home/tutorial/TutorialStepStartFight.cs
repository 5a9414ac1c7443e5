namespace Duskwater.Ironvale;

/// <summary>Start a fight: ready at home after the item is worn; complete when a battle starts while it is ready.</summary>
public sealed class TutorialStepStartFight : TutorialStepBase
{
    public TutorialStepStartFight(bool isComplete)
        : base(TutorialStepType.StartFight, isComplete)
    {
    }

    public override void CheckReady()
    {
        if (!IsComplete && IsRecorded(TutorialStepType.WearItem) && IsHomeActive)
            SetReady();
    }

    public override void OnReady()
    {
        if (IsHomeActive)
            Assistant = ShowAssistant<WindowTutorialStepStartFightAssistant>();
    }

    public override void Subscribe()
    {
        var scope = NewSubscriptions();
        SubscribeWindowChecks(scope);
        // A battle started some other way before the player got here does not count.
        scope.Subscribe<BattleSceneInitializeEvent>(_ =>
        {
            if (IsReady)
                SetComplete();
        });
    }

    public override void OnComplete()
    {
        Unsubscribe();
        CloseAssistant<WindowTutorialStepStartFightAssistant>();
    }
}
