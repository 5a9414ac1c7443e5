using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Owns every window: creates a window from its template the first time its class is shown, stacks
/// windows by handing each show the next canvas sorting order, hides a closed window for reuse (or
/// destroys it on request), pauses game time for shows that ask for it, and publishes the window
/// events. Every window object lives under the manager's own object, so it survives scene loads until
/// <see cref="Clear"/> removes it. Main thread only.
/// </summary>
/// <remarks>
/// Game-time pause follows the shows, not a counter: a show with <see cref="WindowSettings.Pause"/>
/// pauses, closing a window one of whose shows paused resumes, and the window that becomes current
/// after a close pauses again when one of its shows paused. Each window's pausing is remembered, so a
/// window that only paused on a re-show still resumes when it closes.
/// </remarks>
public sealed partial class WindowManager : Singleton<WindowManager>
{
    public const string CloseSound = "close";

    private readonly List<WindowBase> _windows = [];
    private readonly HashSet<WindowBase> _pausing = [];
    private int _sortingOrder;

    /// <summary>
    /// The last canvas sorting order handed out: every show adds one, closing the most recently created
    /// open window takes one off, <see cref="Clear"/> sets it to 0.
    /// </summary>
    public static int SortingOrder
    {
        get => Instance?._sortingOrder ?? 0;
        set
        {
            if (Instance is { } manager)
                manager._sortingOrder = value;
        }
    }

    /// <summary>
    /// True when the screen is at least as elongated as 1080 by 1920 along its long side; decides which of
    /// a window's two match values its canvas scaler gets.
    /// </summary>
    public bool IsWideScreen { get; private set; }

    /// <summary>Every live window, in the order each was first created, hidden ones included.</summary>
    public IReadOnlyList<WindowBase> Windows => _windows;

    /// <summary>Shows the window of class T, creating it from its template on first use; null when the template is missing.</summary>
    public T? Show<T>(WindowSettings? settings = null) where T : WindowBase => (T?)Show(typeof(T), settings, search: true, given: null);

    /// <summary>Shows a given window (none: one made from T's template) without looking for an existing one.</summary>
    public T? Show<T>(T? window, WindowSettings? settings) where T : WindowBase => (T?)Show(typeof(T), settings, search: false, given: window);

    /// <summary>The first active window of class T, or null.</summary>
    public T? Get<T>() where T : WindowBase
    {
        foreach (var w in _windows)
            if (w is T t && IsActive(w))
                return t;
        return null;
    }

    public bool IsOpen<T>() where T : WindowBase => Get<T>() is not null;

    public bool IsClosed<T>() where T : WindowBase => Get<T>() is null;

    /// <summary>
    /// Closes a window of class T: the most recently created open window when it is a T (the sorting
    /// counter then goes down by one), otherwise the first T in the list. Nothing happens without one.
    /// </summary>
    public void Close<T>(bool withDestroy, bool withSound) where T : WindowBase => CloseMatching(w => w is T, withDestroy, withSound);

    /// <summary>Closes the given window; the counter goes down only when it is the most recently created open window.</summary>
    public void Close(WindowBase? window, bool withDestroy, bool withSound)
    {
        if (window is not null && LastActive() == window)
            _sortingOrder--;
        CloseWindow(window, withDestroy, withSound);
    }

    /// <summary>
    /// Destroys every window whose object is not tagged for the system or above-all layers, with no close
    /// steps and no events, and restarts the sorting counter at 0. Survivors keep their orders.
    /// </summary>
    public void Clear()
    {
        var doomed = _windows.Where(w => !SurvivesClear(w)).ToList();
        foreach (var window in doomed)
        {
            _windows.Remove(window);
            _pausing.Remove(window);
            if (IsAlive(window))
                Runtime.Destroy(window.GameObject);
        }
        _sortingOrder = 0;
    }

    /// <summary>
    /// True unless another open window, other than the currency panel and the battle-text layer, has a
    /// sorting order at least as high as this one's.
    /// </summary>
    public bool IsCurrent(WindowBase window)
    {
        foreach (var other in _windows)
        {
            if (other == window || !IsActive(other))
                continue;
            if (WindowRoleAttribute.Is(other, WindowRole.CurrencyPanel) || WindowRoleAttribute.Is(other, WindowRole.BattleText))
                continue;
            if (other.Canvas.SortingOrder >= window.Canvas.SortingOrder)
                return false;
        }
        return true;
    }

    /// <summary>The open windows whose sorting order is above <paramref name="layer"/>, in list order.</summary>
    public List<WindowBase> GetAllWindowsWithLayerMore(int layer) =>
        _windows.Where(w => IsActive(w) && w.Canvas.SortingOrder > layer).ToList();

    /// <summary>Shows the registered currency panel with default settings (which raises it above the caller).</summary>
    internal void ShowCurrencyPanel()
    {
        var type = WindowTemplates.TypeWithRole(Runtime, WindowRole.CurrencyPanel);
        if (type is null)
        {
            Log.Error("A window asked for the currency panel, but no currency panel window is registered.");
            return;
        }
        Show(type, null, search: true, given: null);
    }

    internal void CloseCurrencyPanel(bool withDestroy, bool withSound) =>
        CloseMatching(w => WindowRoleAttribute.Is(w, WindowRole.CurrencyPanel), withDestroy, withSound);

    protected override void OnAwaken()
    {
        var screen = Runtime.Screen;
        IsWideScreen = IsWide(screen.Width, screen.Height, screen.Orientation);
        WindowTemplates.RegisterAll(Runtime);
        GameContext.Of(Runtime).Preloader = new WindowPreloaderView(this);
        // Owned: released with the manager on the bus it was made on, so a teardown that has already
        // destroyed the bus (the developer reset) never builds a new one.
        this.Subscribe<SettingsLanguageChangeEvent>(OnLanguageChange);
    }

    protected override void Update()
    {
        // A scene change destroys the camera a canvas had; it takes the new scene's as soon as there is one.
        foreach (var window in _windows)
            if (IsActive(window) && !IsAlive(window.Canvas.WorldCamera))
                window.RefreshCamera();
    }

    /// <summary>Against a 1080 by 1920 design: elongated at least as 16:9 along the height in portrait, along the width otherwise.</summary>
    internal static bool IsWide(float width, float height, ScreenOrientation orientation) =>
        orientation == ScreenOrientation.Portrait ? height / 1920f >= width / 1080f : width / 1920f >= height / 1080f;

    private WindowBase? Show(Type type, WindowSettings? settings, bool search, WindowBase? given)
    {
        settings ??= new WindowSettings();
        var order = ++_sortingOrder;
        var window = search ? _windows.FirstOrDefault(w => type.IsInstanceOfType(w) && IsAlive(w)) : given;
        if (window is null || !IsAlive(window))
        {
            window = Create(type);
            if (window is null)
            {
                _sortingOrder--;
                return null;
            }
            window.Canvas.SortingOrder = order;
            _windows.Add(window);
            window.RunShow(settings);
            if (window.GetComponent<CanvasScaler>() is { } scaler)
                scaler.MatchWidthOrHeight = IsWideScreen ? window.WidthScreenAspect : window.HeightScreenAspect;
        }
        else
        {
            window.Transform.SetAsLastSibling();
            window.Canvas.SortingOrder = order;
            if (window.GameObject.ActiveSelf)
            {
                window.RunBecameCurrent();
            }
            else
            {
                window.GameObject.SetActive(true);
                window.RunShow(settings);
            }
        }
        if (settings.Pause)
        {
            _pausing.Add(window);
            TimeManager.Instance?.SetPause(true);
        }
        return window;
    }

    private WindowBase? Create(Type type)
    {
        var path = WindowTemplates.PathOf(type);
        var template = Runtime.Resources.Load<Prefab>(path);
        if (template is null)
        {
            Log.Error($"Window {type.Name} cannot be shown: it has no template at \"{path}\".");
            return null;
        }
        var root = Runtime.Instantiate(template, Transform);
        if (root.GetComponent<WindowBase>() is { } window && type.IsInstanceOfType(window))
            return window;
        Log.Error($"The template at \"{path}\" holds no {type.Name}.");
        Runtime.DestroyImmediate(root);
        return null;
    }

    private void CloseMatching(Func<WindowBase, bool> matches, bool withDestroy, bool withSound)
    {
        var last = LastActive();
        if (last is not null && matches(last))
        {
            _sortingOrder--;
            CloseWindow(last, withDestroy, withSound);
            return;
        }
        CloseWindow(_windows.FirstOrDefault(w => IsAlive(w) && matches(w)), withDestroy, withSound);
    }

    private void CloseWindow(WindowBase? window, bool withDestroy, bool withSound)
    {
        if (window is null || !IsAlive(window) || window.IsClosing)
            return;
        if (_pausing.Remove(window))
            TimeManager.Instance?.SetPause(false);
        if (withSound)
            AudioManager.Instance?.PlayOneShot(CloseSound);
        window.RunClose();
        if (withDestroy)
        {
            _windows.Remove(window);
            Runtime.Destroy(window.GameObject);
            // Deferred to the end of the frame; until then it must not count as open.
            window.GameObject.SetActive(false);
        }
        else
        {
            window.GameObject.SetActive(false);
        }
        var current = _windows.LastOrDefault(w => IsActive(w) && !w.IsClosing);
        if (current is not null)
        {
            if (_pausing.Contains(current))
                TimeManager.Instance?.SetPause(true);
            current.RunBecameCurrent();
        }
        EventManager.Instance?.Publish(new WindowCloseEvent(window));
    }

    private WindowBase? LastActive() => _windows.LastOrDefault(IsActive);

    private static bool IsActive(WindowBase w) => IsAlive(w) && w.GameObject.ActiveSelf;

    private static bool SurvivesClear(WindowBase w) =>
        IsAlive(w) && (w.GameObject.CompareTag(nameof(Tags.UiWindowAboveAll)) || w.GameObject.CompareTag(nameof(Tags.UiWindowSystem)));

    private void OnLanguageChange(SettingsLanguageChangeEvent _)
    {
        foreach (var window in _windows.ToArray())
            if (IsAlive(window))
                window.RefreshLanguage();
    }
}
