/*
 * Turns a chest opening into completion of its step: window and currency events only re-check
 * whether the assistant is due, while OpenChestEvent completes the step without asking whether it
 * is ready.
 */
namespace Duskwater.Ironvale;

/// <summary>Open a chest: ready at home after the first talent; complete on any chest opening, also early.</summary>
public sealed class TutorialStepOpenChest : TutorialStepBase
{
    public TutorialStepOpenChest(bool isComplete)
        : base(TutorialStepType.OpenChest, isComplete)
    {
    }

    public override void CheckReady()
    {
        if (!IsComplete && IsRecorded(TutorialStepType.GetFirstTalent) && IsHomeActive)
            SetReady();
    }

    public override void OnReady()
    {
        if (IsHomeActive)
            Assistant = ShowAssistant<WindowTutorialStepOpenChestAssistant>();
    }

    public override void Subscribe()
    {
        var scope = NewSubscriptions();
        SubscribeWindowChecks(scope);
        scope.Subscribe<OpenChestEvent>(_ => SetComplete());
        // While the step is due at home, each currency change runs SetReady again, which repeats
        // its announcements and shows the assistant anew.
        scope.Subscribe<CurrencyChangeEvent>(_ => CheckReady());
    }

    public override void OnComplete()
    {
        Unsubscribe();
        CloseAssistant<WindowTutorialStepOpenChestAssistant>();
    }
}
