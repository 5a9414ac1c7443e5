using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The tutorial's completion as the current profile records it; false without a profile.</summary>
public sealed class ProfileTutorialProgress(GameRuntime runtime) : ITutorialProgress
{
    public bool IsComplete => ProfileContext.Of(runtime).Player?.IsTutorialCompleted ?? false;

    /// <summary>The runtime's tutorial progress: the one put in it with <c>SetService&lt;ITutorialProgress&gt;</c>, else the profile's record.</summary>
    public static ITutorialProgress Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetService<ITutorialProgress>() ?? new ProfileTutorialProgress(runtime);
    }
}
