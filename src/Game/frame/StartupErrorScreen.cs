using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Watches the first frames of a start for a fault that stops the game (tables that did not load, a
/// data folder that cannot be used, a profile file that cannot be read) and then shows a plain screen saying what and where, above
/// everything else, until the window closes. Headless runs read <see cref="Failure"/> instead.
/// </summary>
/// <remarks>
/// Program adds it on an object kept across scene loads before the start-up scene loads. It looks only
/// until the application has started or the first failure is shown, so it costs nothing afterwards.
/// </remarks>
public sealed class StartupErrorScreen : Component
{
    public const string ObjectName = "StartupError";

    private bool _watching = true;

    /// <summary>The line that says why the game did not start; null while nothing went wrong.</summary>
    public string? Failure { get; private set; }

    /// <summary>Adds the watcher to a runtime, kept across scene loads.</summary>
    public static StartupErrorScreen AddTo(GameRuntime runtime)
    {
        var go = new GameObject(runtime, ObjectName);
        runtime.Scenes.KeepAcrossLoads(go);
        return go.AddComponent<StartupErrorScreen>();
    }

    /// <summary>Stops the game's start in the window with this reason; the first reason stays.</summary>
    public void Fail(string failure)
    {
        if (Failure is not null)
            return;
        Failure = failure;
        _watching = false;
        Build(failure);
    }

    protected override void LateUpdate()
    {
        if (!_watching)
            return;
        if (ProviderManager.IsExist && ProviderManager.Instance?.LoadError is { } error)
        {
            Fail("The game data could not be loaded: " + error.Message);
            return;
        }
        if (App.IsExist && App.Instance is { } app)
        {
            if (app.StartupFailure is { } failure)
                Fail(failure);
            else if (app.IsInitialized)
                _watching = false;
        }
    }

    private void Build(string failure)
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = short.MaxValue;
        GameObject.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        var backdrop = WindowLook.Stretched(Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0.06f, 0.07f, 0.1f);
        backdrop.RaycastTarget = true;
        Line(WindowLook.GameName, 96f, WindowLook.Accent, 420f, bold: true);
        Line("The game could not start", 60f, WindowLook.Ink, 640f, bold: true);
        Line(failure, 40f, WindowLook.BodyInk, 780f, bold: false, height: 700f);
        Line("Close the window to quit.", 36f, WindowLook.Muted, 1560f, bold: false);
    }

    private void Line(string text, float size, Color color, float fromTop, bool bold, float height = 0f)
    {
        var rt = WindowLook.Rect(Transform, "Text", new Vector2(940f, height > 0f ? height : size * 1.5f));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -fromTop);
        var label = rt.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.RichText = false;
        label.FontSize = size;
        label.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.Color = color;
        label.Alignment = TextAnchor.UpperCenter;
        label.RaycastTarget = false;
    }
}
