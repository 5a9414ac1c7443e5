namespace Duskwater.Ironvale;

/// <summary>
/// Where the player's unit finds the stick of the battle in progress. The battle's HUD (or a sandbox, or
/// a test) sets it; it lives in the battle scope, so it goes with the battle. Main thread only.
/// </summary>
public static class JoystickInput
{
    /// <summary>The battle's stick, or null when there is no battle or no stick in it.</summary>
    public static IJoystickInput? Current
    {
        get => BattleScope.Current is { IsDisposed: false } battle ? battle.Get<StickHolder>()?.Stick : null;
        set
        {
            if (BattleScope.Current is { IsDisposed: false } battle)
                battle.GetOrAdd(() => new StickHolder()).Stick = value;
        }
    }

    // The scope keys its services by type; the holder gives the interface one key of its own.
    private sealed class StickHolder
    {
        public IJoystickInput? Stick;
    }
}
