using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Where every change of the profile asks for the profile to be written. The application root sets
/// <see cref="OnSave"/> to its save; until then, and in a runtime without a root, a request does
/// nothing. Part of the <see cref="GameContext"/>, so tests never see each other's hooks. Main thread only.
/// </summary>
public sealed class ProfileSaveHook
{
    /// <summary>Writes the whole profile; may be unset.</summary>
    public Action? OnSave { get; set; }

    /// <summary>The runtime's hook (a façade over <see cref="GameContext.SaveHook"/>).</summary>
    public static ProfileSaveHook Of(GameRuntime runtime) => GameContext.Of(runtime).SaveHook;

    /// <summary>Asks the current runtime's root to save the profile; nothing happens without a runtime or a hook.</summary>
    public static void Save()
    {
        if (GameRuntime.Current is { } runtime)
            GameContext.Of(runtime).SaveHook.OnSave?.Invoke();
    }
}
