using Duskwater.Engine;

namespace Duskwater.Ironvale;

public sealed partial class App
{
    /// <summary>The developer restart: every object goes and the start-up runs again.</summary>
    public const string ResetSceneName = "reset";

    /// <summary>Registers the scenes the application root switches between.</summary>
    public static void RegisterScenes(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(InitializeSceneName, InitializeSceneController.Build);
        runtime.Scenes.Register(HomeSceneName, HomeScene.Build);
        runtime.Scenes.Register(ResetSceneName, ResetSceneController.Build);
        // Level scenes are documents under content/Scenes/; the developer panel can open one under work.
        LevelEditorComponents.Install(runtime);
        BattleSceneGraphBuilder.RegisterProbeTemplate(runtime);
        DevtestScene.Register(runtime);
    }

    private static void LoadScene(string name) => SceneManager.Instance?.LoadScene(name);

    private static bool IsSceneLoading() => SceneManager.Instance?.IsLoading ?? false;

    private void SubscribeScenes()
    {
        var scenes = SceneManager.Instance;
        if (scenes is null)
            return;
        scenes.OnSceneChange += OnSceneChange;
        this.OwnRelease(() => scenes.OnSceneChange -= OnSceneChange);
    }

    /// <summary>A destroyed root (the developer restart) takes its profile's subscriptions with it.</summary>
    protected override void OnDestroy() => Replace(null);

    /// <summary>Windows kept back during the start-up are shown once a real scene is on screen.</summary>
    private void OnSceneChange(string previous, string next)
    {
        if (!IsInitializedSceneLoaded)
            return;
        if (_saveFailedPending && _failedSaves > 0)
            TellSaveFailed();
        if (_pendingLevelUps.Count == 0)
            return;
        var pending = _pendingLevelUps.ToArray();
        _pendingLevelUps.Clear();
        foreach (var oldLevel in pending)
            Context.Profile.Windows.ShowLevelUp(oldLevel, null);
    }
}
