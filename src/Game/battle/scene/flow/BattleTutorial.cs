using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The tutorial steps as the current profile records them; nothing is complete without a profile.</summary>
public sealed class BattleTutorial(GameRuntime runtime) : IBattleTutorial
{
    public bool IsStepComplete(TutorialStepType step) => GameContext.Of(runtime).Player?.IsTutorialStepComplete(step) ?? false;

    /// <summary>The runtime's tutorial: the one put in it, else the profile's record.</summary>
    public static IBattleTutorial Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetService<IBattleTutorial>() ?? new BattleTutorial(runtime);
    }
}
