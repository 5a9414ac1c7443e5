namespace Duskwater.Ironvale;

/// <summary>
/// What the home screen asks of the tutorial: whether a step is done or waiting for the player. The
/// tutorial's own controller answers once it is in the game; until then <see cref="HomeTutorial"/> does.
/// </summary>
public interface IHomeTutorial
{
    bool IsStepComplete(TutorialStepType step);

    bool IsStepReady(TutorialStepType step);
}
