/*
 * Carries the step as the base type TutorialStepBase, so one message serves steps of different
 * derived classes.
 */
namespace Duskwater.Ironvale;

/// <summary>A tutorial step has completed.</summary>
public readonly struct TutorialStepCompleteEvent
{
    public readonly TutorialStepBase Tutorial;

    public TutorialStepCompleteEvent(TutorialStepBase tutorial)
    {
        Tutorial = tutorial;
    }
}
