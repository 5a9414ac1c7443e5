using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>What a level leaves in the preferences for the next level of its run: the fury's ticks and kills.</summary>
public static class RunCarryOver
{
    /// <summary>Forgets what a last level left for the next one; a new run calls it.</summary>
    public static void Forget()
    {
        if (GameRuntime.Current is null)
            return;
        PlayerPrefsHelper.Remove(PlayerPrefsType.AbilitieBersekTime);
        PlayerPrefsHelper.Remove(PlayerPrefsType.AbilitieBersekTimeCount);
    }
}
