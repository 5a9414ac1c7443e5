using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The process-wide developer manager. In debug builds it makes the developer overlay
/// (<see cref="DeveloperController"/>) under its own object, so the overlay lives across scene loads;
/// a release build has the manager and nothing else. Main thread only.
/// </summary>
public sealed class DeveloperManager : Singleton<DeveloperManager>
{
    /// <summary>The overlay; null in release builds.</summary>
    public DeveloperController? DeveloperController { get; private set; }

    /// <summary>
    /// Plays the level whose scene is open: the first stage level of that scene starts in its stage.
    /// The start-up scene, or a scene that is no level's, starts nothing.
    /// </summary>
    public void EditorStart()
    {
        var scene = SceneManager.Instance?.CurrentScene ?? Runtime.Scenes.ActiveScene.Name.ToLowerInvariant();
        if (scene == App.InitializeSceneName)
            return;
        Log.Info("Initialize Developer Manager");
        var level = StageLevelProvider.Instance.ItemList.FirstOrDefault(l => string.Equals(l.Scene, scene, StringComparison.OrdinalIgnoreCase));
        if (level is null)
            return;
        Log.Info(level.Id + ":" + level.Scene);
        var stage = StageProvider.Instance.GetItem(level.Stage, includeInactive: true);
        if (stage is null || App.Instance is not { } app)
            return;
        app.StartBattleScene(
            () => Log.Info("Failed to load"),
            () => Log.Info("loaded ok " + stage.Id + ":" + level.Id),
            stage.Type, stage.Number, level.Number, null);
    }

    protected override void OnAwaken()
    {
        if (!FileDataHelper.IsDebug(Runtime.App))
            return;
        DeveloperTemplates.Register(Runtime);
        if (Runtime.Resources.Load<Prefab>(DeveloperController.TemplatePath) is not { } template)
            return;
        DeveloperController = Runtime.Instantiate(template, Transform).GetComponent<DeveloperController>();
    }
}
