namespace Duskwater.Ironvale;

/// <summary>
/// Where the player's unit finds the stick of its battle. The battle's HUD (or a sandbox, or a test)
/// sets it; it lives in the battle scope, so it goes with the battle. Main thread only.
/// </summary>
public static class JoystickInput
{
    /// <summary>The stick of <paramref name="battle"/>, or null when there is no battle or no stick in it.</summary>
    public static IJoystickInput? Of(BattleScope? battle) =>
        battle is { IsDisposed: false } ? battle.Get<StickHolder>()?.Stick : null;

    /// <summary>Gives <paramref name="battle"/> its stick; nothing happens without a live battle.</summary>
    public static void Set(BattleScope? battle, IJoystickInput? stick)
    {
        if (battle is { IsDisposed: false })
            battle.GetOrAdd(() => new StickHolder()).Stick = stick;
    }

    // The scope keys its services by type; the holder gives the interface one key of its own.
    private sealed class StickHolder
    {
        public IJoystickInput? Stick;
    }
}
