/*
 * Moves the first-talent step along by events: window events lead through CheckReady and the
 * base's SetReady to CheckStart, which completes the step if a glory talent is already there, and
 * otherwise to OnReady, which shows the assistant.
 */
namespace Duskwater.Ironvale;

/// <summary>Learn the first talent: ready at home after the stage reward; complete when a glory talent is learned, also early.</summary>
public sealed class TutorialStepGetFirstTalent : TutorialStepBase
{
    public TutorialStepGetFirstTalent(bool isComplete)
        : base(TutorialStepType.GetFirstTalent, isComplete)
    {
    }

    public override void CheckReady()
    {
        if (!IsComplete && IsRecorded(TutorialStepType.GetStageReward) && IsHomeActive)
            SetReady();
    }

    public override void CheckStart()
    {
        // SetReady has already set IsReady; completing here clears it again and makes SetReady
        // skip OnReady.
        if (Profile?.Talents.GetTalent(TalentsType.Glory) is not null)
            SetComplete();
    }

    public override void OnReady()
    {
        if (IsHomeActive)
            Assistant = ShowAssistant<WindowTutorialGetFirstTalentAssistant>();
    }

    public override void Subscribe()
    {
        var scope = NewSubscriptions();
        SubscribeWindowChecks(scope);
        scope.Subscribe<TalentLearnUpgradeEvent>(e =>
        {
            // An event without a talent compares null with Glory, which is false, so it is
            // ignored.
            if (e.Talent?.StaticTalent.TalentType == TalentsType.Glory)
                SetComplete();
        });
    }

    public override void OnComplete()
    {
        Unsubscribe();
        CloseAssistant<WindowTutorialGetFirstTalentAssistant>();
    }
}
