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
/// The manager drives a window only through the non-virtual steps here; each runs the base steps and
/// then a protected hook, so a window that overrides a hook cannot lose the base steps (and with them
/// its way to close). Hooks, in the order they first run:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the template has been built; the canvas is known.</item>
/// <item><see cref="OnShow"/>: each time the window opens (created, or shown again after a close),
/// after the base steps have kept the settings, found the camera, published the opening and brought
/// up the currency panel.</item>
/// <item><see cref="OnBecameCurrent"/>: the window is on top again (shown while open, or the window
/// above it closed), after the base has raised the currency panel and published the event.</item>
/// <item><see cref="OnCloseRequest"/>: a button or timer asked to <see cref="Close"/>; false keeps the
/// window open.</item>
/// <item><see cref="OnClose"/>: the close steps, before the window is hidden or destroyed; the base has
/// marked it closing and taken the currency panel with it. Drop callbacks here.</item>
/// </list>
/// <see cref="Subscriptions"/> holds what the window registered while open: it is released right after
/// <see cref="OnClose"/> (or when the window is destroyed without closing), and the next show starts
/// a fresh one. An exception from a hook is logged and the step goes on, so a faulty window still closes.
/// Windows draw as screen overlays ordered by their canvas sorting order; the UI camera is still
/// looked up and kept on the canvas for code that maps world points into a window.
/// </remarks>
public abstract partial class WindowBase : Component
{
    private Canvas? _canvas;
    private SubscriptionScope? _subscriptions;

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

    /// <summary>
    /// The subscriptions of this opening: released when the window closes or is destroyed; a later
    /// show gets a fresh scope. What must outlive a close belongs to the component's own
    /// <see cref="ComponentSubscriptions.Subscribe{T}"/>. A destroyed window's scope is already
    /// released, so whatever is added to it goes at once.
    /// </summary>
    protected SubscriptionScope Subscriptions
    {
        get
        {
            if (_subscriptions is { IsDisposed: false } open)
                return open;
            _subscriptions = new SubscriptionScope();
            if (IsDestroyed)
                _subscriptions.Dispose();
            return _subscriptions;
        }
    }

    /// <summary>Closes through the manager (hidden for reuse, with the close sound) unless <see cref="OnCloseRequest"/> keeps it open.</summary>
    public void Close()
    {
        if (Hook(OnCloseRequest, true, nameof(OnCloseRequest)))
            WindowManager.Instance?.Close(this, false, true);
    }

    /// <summary>Re-reads the texts that do not follow a language change by themselves; the manager calls it on every kept window.</summary>
    public void RefreshLanguage() => Hook(OnRefreshLanguage, nameof(OnRefreshLanguage));

    /// <summary>Marks the window ready; controls or animations of a window call it when they are done.</summary>
    public void Ready()
    {
        IsReady = true;
        Hook(OnReady, nameof(OnReady));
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

    /// <summary>The show steps: keeps the settings, finds the camera, publishes the opening, brings up the currency panel, then <see cref="OnShow"/>.</summary>
    internal void RunShow(WindowManager.WindowSettings settings)
    {
        Settings = settings;
        RefreshCamera();
        IsClosing = false;
        EventManager.Instance?.Publish(new WindowOpenEvent(this));
        if (settings.CurrencyPanel)
            WindowManager.Instance?.ShowCurrencyPanel();
        Hook(() => OnShow(settings), nameof(OnShow));
    }

    /// <summary>On top again: raises the currency panel above this window when it asks for one, publishes the event, then <see cref="OnBecameCurrent"/>.</summary>
    internal void RunBecameCurrent()
    {
        if (Settings.CurrencyPanel)
            WindowManager.Instance?.ShowCurrencyPanel();
        EventManager.Instance?.Publish(new WindowBecomeCurrentEvent(this));
        Hook(OnBecameCurrent, nameof(OnBecameCurrent));
    }

    /// <summary>The close steps: marks the window closing, takes its currency panel with it, runs <see cref="OnClose"/> and releases <see cref="Subscriptions"/>.</summary>
    internal void RunClose()
    {
        IsClosing = true;
        if (Settings.CurrencyPanel)
            WindowManager.Instance?.CloseCurrencyPanel(false, true);
        Hook(OnClose, nameof(OnClose));
        ReleaseSubscriptions();
    }

    /// <summary>Runs once when the window's object has been built from its template.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>The window's own show steps, after the base's.</summary>
    protected virtual void OnShow(WindowManager.WindowSettings settings)
    {
    }

    /// <summary>The window's own steps when it is on top again, after the base's.</summary>
    protected virtual void OnBecameCurrent()
    {
    }

    /// <summary>Steps before a requested close; returning false keeps the window open (for example while it is busy).</summary>
    protected virtual bool OnCloseRequest() => true;

    /// <summary>The window's own close steps, after the base's; the window's subscriptions are released right after.</summary>
    protected virtual void OnClose()
    {
    }

    /// <summary>Re-localises what the window's texts do not re-read by themselves.</summary>
    protected virtual void OnRefreshLanguage()
    {
    }

    protected virtual void OnReady()
    {
    }

    protected sealed override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        // A window destroyed without closing (a scene's Clear, the developer reset) lets go as well.
        Own(new Releaser(this));
        Hook(OnCreate, nameof(OnCreate));
    }

    private void ReleaseSubscriptions()
    {
        var scope = _subscriptions;
        _subscriptions = null;
        scope?.Dispose();
    }

    private void Hook(Action hook, string name)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{name}");
        }
    }

    private bool Hook(Func<bool> hook, bool fallback, string name)
    {
        try
        {
            return hook();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{name}");
            return fallback;
        }
    }

    private sealed class Releaser(WindowBase window) : IDisposable
    {
        public void Dispose() => window.ReleaseSubscriptions();
    }
}
