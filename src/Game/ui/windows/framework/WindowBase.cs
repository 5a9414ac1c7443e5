using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Base of every window. Windows are never made by hand: <see cref="WindowManager.Show{T}(WindowManager.WindowSettings?)"/> creates
/// one from its template ("Prefabs/Windows/" + class name) or reuses the hidden one, and the caller then
/// fills it through the window's own Initialize. A closed window is hidden and kept, so every show must
/// be followed by Initialize, which replaces whatever the last show left.
/// </summary>
/// <remarks>
/// Hooks the manager drives, in the order they first run:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the template has been built; the canvas is known.</item>
/// <item><see cref="OnShow"/>: each time the window opens (created, or shown again after a close).
/// Overrides call the base first.</item>
/// <item><see cref="OnBecameCurrent"/>: the window is on top again (shown while open, or the window
/// above it closed).</item>
/// <item><see cref="OnClose"/>: the close steps, before the window is hidden or destroyed. Overrides
/// call the base first and then drop their callbacks.</item>
/// </list>
/// Windows draw as screen overlays ordered by their canvas sorting order; the UI camera is still
/// looked up and kept on the canvas for code that maps world points into a window.
/// </remarks>
public abstract class WindowBase : Component
{
    private Canvas? _canvas;

    /// <summary>The canvas on the window's root object.</summary>
    public Canvas Canvas => _canvas ??= GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();

    /// <summary>Canvas-scaler match (0 width, 1 height) used on screens at least as elongated as 16:9.</summary>
    public float WidthScreenAspect { get; set; }

    /// <summary>Canvas-scaler match used on squarer screens.</summary>
    public float HeightScreenAspect { get; set; } = 1f;

    /// <summary>True from the moment the close steps run until the next show.</summary>
    public bool IsClosing { get; internal set; }

    public bool IsReady { get; private set; }

    /// <summary>The settings of the show that opened the window; a re-show of an open window keeps them.</summary>
    public WindowManager.WindowSettings Settings { get; internal set; } = new();

    /// <summary>Whether this window is on top (the currency panel and battle texts do not count).</summary>
    public bool IsCurrent => WindowManager.Instance?.IsCurrent(this) ?? false;

    /// <summary>Closes through the manager: hidden for reuse, with the close sound.</summary>
    public virtual void Close() => WindowManager.Instance?.Close(this, false, true);

    /// <summary>Re-reads the texts that do not follow a language change by themselves; called on every kept window.</summary>
    public virtual void RefreshLanguage()
    {
    }

    /// <summary>Marks the window ready; controls or animations of a window call it when they are done.</summary>
    public virtual void Ready()
    {
        IsReady = true;
        OnReady();
    }

    /// <summary>Gives the canvas the UI camera (or the main camera) when it has none.</summary>
    public void RefreshCamera()
    {
        var canvas = Canvas;
        if (IsAlive(canvas.WorldCamera))
            return;
        Camera? ui = null;
        var tag = nameof(Tags.UICamera);
        foreach (var camera in Runtime.Rendering.Cameras)
        {
            if (camera.CompareTag(tag))
            {
                ui = camera;
                break;
            }
        }
        canvas.WorldCamera = ui ?? Camera.Main(Runtime);
    }

    /// <summary>The show steps: keeps the settings, finds the camera, publishes the opening and brings up the currency panel.</summary>
    protected internal virtual void OnShow(WindowManager.WindowSettings settings)
    {
        Settings = settings;
        RefreshCamera();
        IsClosing = false;
        EventManager.Instance?.Publish(new WindowOpenEvent(this));
        if (settings.CurrencyPanel)
            WindowManager.Instance?.ShowCurrencyPanel();
    }

    /// <summary>On top again: raises the currency panel above this window when it asks for one.</summary>
    protected internal virtual void OnBecameCurrent()
    {
        if (Settings.CurrencyPanel)
            WindowManager.Instance?.ShowCurrencyPanel();
        EventManager.Instance?.Publish(new WindowBecomeCurrentEvent(this));
    }

    /// <summary>The close steps: marks the window closing and takes its currency panel with it.</summary>
    protected internal virtual void OnClose()
    {
        IsClosing = true;
        if (Settings.CurrencyPanel)
            WindowManager.Instance?.CloseCurrencyPanel(false, true);
    }

    /// <summary>Runs once when the window's object has been built from its template.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnReady()
    {
    }

    protected sealed override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        OnCreate();
    }
}
