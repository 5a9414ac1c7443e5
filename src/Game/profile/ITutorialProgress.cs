namespace Duskwater.Ironvale;

/// <summary>
/// What the rest of the game asks of the guided tutorial: whether it is behind the player, whether a
/// step is done, and whether a step is waiting for the player. <see cref="TutorialController"/>
/// answers; <see cref="GameContext.Tutorial"/> finds the one of a runtime, so the battle can ask
/// without knowing the home screen's tutorial.
/// </summary>
public interface ITutorialProgress
{
    bool IsComplete { get; }

    bool IsStepComplete(TutorialStepType step);

    bool IsStepReady(TutorialStepType step);
}
