namespace Duskwater.Ironvale;

/// <summary>
/// What the battle asks of the tutorial: whether a step is done. The tutorial's controller implements
/// it once it is in the game (put into the runtime with <c>SetService&lt;IBattleTutorial&gt;</c>); until
/// then <see cref="BattleTutorial"/> answers from the profile's record.
/// </summary>
public interface IBattleTutorial
{
    bool IsStepComplete(TutorialStepType step);
}
