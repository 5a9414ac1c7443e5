using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The window templates: one builder per window class, registered as the resource "Prefabs/Windows/"
/// + class name. A template's root holds the window component, a canvas and a canvas scaler against the
/// 1080 by 1920 design; the window lays out its own children (see <see cref="WindowLook"/>).
/// </summary>
public static class WindowTemplates
{
    public const string Folder = "Prefabs/Windows/";

    /// <summary>The template path of a window class.</summary>
    public static string PathOf(Type windowType) => Folder + windowType.Name;

    /// <summary>Registers the templates of every window the game has, once per runtime.</summary>
    public static void RegisterAll(GameRuntime runtime)
    {
        var registry = Registry.Of(runtime);
        if (registry.AllRegistered)
            return;
        registry.AllRegistered = true;
        Register<WindowFade>(runtime, w => w.BuildLayout(), Tags.UiWindowAboveAll);
        Register<WindowBattleSceneFade>(runtime, w => w.BuildLayout(), Tags.UiWindowAboveAll);
        Register<WindowPreloader>(runtime, w => w.BuildLayout(), Tags.UiWindowSystem);
        Register<WindowPopUpText>(runtime, w => w.BuildLayout());
        Register<WindowScreenEffect>(runtime, w => w.BuildLayout());
        Register<WindowAlert>(runtime, w => w.BuildLayout());
        Register<WindowAlarm>(runtime, w => w.BuildLayout());
        Register<WindowConfirm>(runtime, w => w.BuildLayout());
        Register<WindowWarning>(runtime, w => w.BuildLayout());
        Register<WindowBlackLineWarning>(runtime, w => w.BuildLayout());
        Register<WindowAgreement>(runtime, w => w.BuildLayout());
        Register<WindowContinueGame>(runtime, w => w.BuildLayout());
        BattleWindowTemplates.RegisterAll(runtime);
    }

    /// <summary>
    /// Registers the template of window class T. The builder lays out the window's children while its
    /// object is still inactive; the window's creation hook runs once the whole tree exists.
    /// </summary>
    public static void Register<T>(GameRuntime runtime, Action<T> layout, Tags? tag = null) where T : WindowBase, new()
    {
        runtime.Resources.RegisterTemplate(PathOf(typeof(T)), (rt, parent) => Build(rt, parent, layout, tag));
        Registry.Of(runtime).Types[typeof(T).Name] = typeof(T);
    }

    /// <summary>Every window class with a template registered in this runtime.</summary>
    public static IReadOnlyCollection<Type> Registered(GameRuntime runtime) => Registry.Of(runtime).Types.Values;

    /// <summary>The registered window class that plays the role, if any.</summary>
    public static Type? TypeWithRole(GameRuntime runtime, WindowRole role) =>
        Registry.Of(runtime).Types.Values.FirstOrDefault(t => WindowRoleAttribute.Of(t) == role);

    private static GameObject Build<T>(GameRuntime runtime, Transform? parent, Action<T> layout, Tags? tag) where T : WindowBase, new()
    {
        var root = new GameObject(runtime, typeof(T).Name, parent);
        root.SetActive(false);
        if (tag is { } t)
            root.Tag = t.ToString();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = WindowLook.DesignSize;
        var window = root.AddComponent<T>();
        layout(window);
        root.SetActive(true);
        return root;
    }

    private sealed class Registry
    {
        public readonly Dictionary<string, Type> Types = [];
        public bool AllRegistered;

        public static Registry Of(GameRuntime runtime) => GameContext.Of(runtime).Part(static _ => new Registry());
    }
}
