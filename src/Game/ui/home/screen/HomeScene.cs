using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The scene "home": a camera clearing to the meta-game's background, and the component that opens the home window.</summary>
public static class HomeScene
{
    /// <summary>The canvas order of scene backgrounds, below every window.</summary>
    public const int SortingOrder = -100;

    public static void Build(Scene scene)
    {
        _ = scene;
        CreateCamera();
        new GameObject(nameof(WindowInitializer)).AddComponent<WindowInitializer>();
    }

    /// <summary>The scene camera: it only clears to the meta-game's background.</summary>
    public static Camera CreateCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.ClearColor = HomeLook.Background;
        return camera;
    }
}
