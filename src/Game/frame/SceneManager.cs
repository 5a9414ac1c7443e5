using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Changes the one active scene, always the same way: fade to black, show the preloader, load the empty
/// "clear" scene to drop the old scene's objects, clear the windows (the system and above-all ones
/// stay), load the target scene, tell the listeners, fade back in and tell them again. Every wait is in
/// real time, so a switch runs the same while game time is paused. Main thread only.
/// </summary>
/// <remarks>
/// The switch runs as a routine on the manager's own object, which is kept across loads. A second
/// <see cref="LoadScene(string)"/> during a switch is not refused: it runs its own routine. A name the
/// scene registry does not know is reported once the screen is black; the preloader then closes and the
/// screen fades back in on the scene that was there.
/// </remarks>
public sealed class SceneManager : Singleton<SceneManager>
{
    public const string ClearScene = "clear";

    /// <summary>Seconds of real time each half of a switch's fade takes.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>Name of the scene that was active when the last load started, as the engine spells it.</summary>
    public string PreviousScene { get; private set; } = "";

    /// <summary>True from the start of a load until just before <see cref="OnSceneChange"/> is raised.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The active scene's name in lower case.</summary>
    public string CurrentScene => Runtime.Scenes.ActiveScene.Name.ToLowerInvariant();

    /// <summary>Raised with (previous, new) as soon as the target scene is loaded, while the screen is still black.</summary>
    public event Action<string, string>? OnSceneLoaded;

    /// <summary>Raised with (previous, new) last, after the fade back in.</summary>
    public event Action<string, string>? OnSceneChange;

    /// <summary>Logs the switch and runs it with the black 0.4 s fade.</summary>
    public void LoadScene(string sceneName)
    {
        Log.Info("Load scene " + sceneName);
        LoadScene(sceneName, new WindowFadeSettings(FadeSeconds, Color.Black));
    }

    public void LoadScene(string sceneName, WindowFadeSettings fadeSettings) => StartRoutine(Loading(sceneName, fadeSettings));

    protected override void OnAwaken()
    {
        if (!Runtime.Scenes.Exists(ClearScene))
            Runtime.Scenes.Register(ClearScene, _ => { });
    }

    private IEnumerator Loading(string sceneName, WindowFadeSettings settings)
    {
        var windows = WindowManager.Instance;
        IsLoading = true;
        PreviousScene = Runtime.Scenes.ActiveScene.Name;
        TimeManager.Instance?.SetPause(false);
        windows?.Show<WindowFade>()?.FadeIn(settings, null);
        yield return new WaitForSecondsRealtime(settings.Time);

        windows?.Show<WindowPreloader>()?.Initialize(true, null);
        if (!Runtime.Scenes.Exists(sceneName))
        {
            Log.Error($"Scene \"{sceneName}\" cannot be loaded: no scene of that name exists. Staying on \"{PreviousScene}\".");
            windows?.Close<WindowPreloader>(false, false);
            yield return FadeBack(windows, settings);
            IsLoading = false;
            yield break;
        }
        var clear = Runtime.Scenes.LoadAsync(ClearScene);
        yield return new WaitUntil(() => clear.IsDone);

        // Asked for, not forced: the runtime collects when a collection frees enough to pay for its
        // pause. Right after the start it would not, and a forced one held the first scene 8 ms.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
        windows?.Clear();
        var target = Runtime.Scenes.LoadAsync(sceneName);
        yield return new WaitUntil(() => target.IsDone);

        var previous = PreviousScene;
        OnSceneLoaded?.Invoke(previous, sceneName);
        windows?.Close<WindowPreloader>(false, false);
        yield return FadeBack(windows, settings);

        IsLoading = false;
        OnSceneChange?.Invoke(previous, sceneName);
    }

    /// <summary>Fades from the settings' colour back to the scene, then closes the fade.</summary>
    private static IEnumerator FadeBack(WindowManager? windows, WindowFadeSettings settings)
    {
        windows?.Show<WindowFade>()?.FadeOut(settings, null);
        yield return new WaitForSecondsRealtime(settings.Time);
        windows?.Close<WindowFade>(false, false);
    }
}
