using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Where every change of the profile asks for the profile to be written. The application root sets
/// <see cref="OnSave"/> to its save; until then, and in a runtime without a root, a request does
/// nothing. Kept per runtime, so tests never see each other's hooks. Main thread only.
/// </summary>
public sealed class ProfileSaveHook
{
    /// <summary>Writes the whole profile; may be unset.</summary>
    public Action? OnSave { get; set; }

    /// <summary>The runtime's hook, created on first use.</summary>
    public static ProfileSaveHook Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var hook = runtime.GetService<ProfileSaveHook>();
        if (hook is null)
        {
            hook = new ProfileSaveHook();
            runtime.SetService(hook);
        }
        return hook;
    }

    /// <summary>Asks the current runtime's root to save the profile; nothing happens without a runtime or a hook.</summary>
    public static void Save() => GameRuntime.Current?.GetService<ProfileSaveHook>()?.OnSave?.Invoke();
}
