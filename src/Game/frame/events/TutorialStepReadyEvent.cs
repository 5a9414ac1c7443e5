namespace Duskwater.Ironvale;

/// <summary>A tutorial step has just become ready, before its ready action runs.</summary>
public readonly struct TutorialStepReadyEvent
{
    public readonly TutorialStepBase Tutorial;

    public TutorialStepReadyEvent(TutorialStepBase tutorial)
    {
        Tutorial = tutorial;
    }
}
