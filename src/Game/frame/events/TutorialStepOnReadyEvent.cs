namespace Duskwater.Ironvale;

/// <summary>A tutorial step's ready handling has run (also when its start check completed it meanwhile).</summary>
public readonly struct TutorialStepOnReadyEvent
{
    public readonly TutorialStepBase Tutorial;

    public TutorialStepOnReadyEvent(TutorialStepBase tutorial)
    {
        Tutorial = tutorial;
    }
}
