using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The component of the developer restart scene "reset": destroys every object but its own (every
/// manager with them, so each is built afresh on its next use), resets the time scale and loads the
/// start-up scene directly, without fade or preloader.
/// </summary>
public sealed class ResetSceneController : Component
{
    public static void Build(Scene scene)
    {
        _ = scene;
        new GameObject("ResetSceneController").AddComponent<ResetSceneController>();
    }

    protected override void Start()
    {
        var runtime = Runtime;
        var own = GameObject;
        foreach (var root in runtime.Scenes.PersistentScene.RootObjects.Concat(runtime.Scenes.ActiveScene.RootObjects).ToList())
            if (!ReferenceEquals(root, own))
                runtime.DestroyImmediate(root);
        runtime.Clock.TimeScale = 1f;
        GC.Collect();
        runtime.Scenes.LoadAsync(App.InitializeSceneName);
    }
}
