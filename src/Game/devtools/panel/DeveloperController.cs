using System.Globalization;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The developer overlay of debug builds: the console toggle, the FPS read-out and the left panel, a
/// horizontal run of columns in which the main panel and its sections place their controls. It lives
/// across scene loads under <see cref="DeveloperManager"/> and makes a new main panel on every scene
/// change. It sits above every window and takes the touches that land on it. Main thread only.
/// </summary>
public sealed class DeveloperController : Component
{
    public const string TemplatePath = "Prefabs/Developer/DeveloperController";
    public const string MainPanelTemplatePath = "Prefabs/Developer/DeveloperControllerMainPanel";

    /// <summary>Above every window and toast, under the ad overlay so a shown ad can still be closed.</summary>
    public const int SortingOrder = AdOverlay.SortingOrder - 10;

    private ScrollRect _leftPanelContainer = null!;
    private RectTransform _leftPanelContent = null!;
    private Transform _unDestroyAbleItems = null!;
    private Toggle _enableConsoleToggle = null!;
    private UiText _statsText = null!;
    private DeveloperTemplates.Set _templates = null!;
    private GameObject? _developerPanel;
    private string _scene = "";
    private bool? _low;

    /// <summary>The console toggle's state: on shows and fills the left panel.</summary>
    public bool IsConsoleToggle => _enableConsoleToggle.IsOn;

    public Toggle ConsoleToggle => _enableConsoleToggle;

    public UiText StatsText => _statsText;

    public ScrollRect LeftPanel => _leftPanelContainer;

    /// <summary>Where reusable controls wait while no column shows them.</summary>
    public Transform Holder => _unDestroyAbleItems;

    /// <summary>The current main panel, or null.</summary>
    public DeveloperControllerMainPanel? MainPanel => _developerPanel is { IsDestroyed: false } panel ? panel.GetComponent<DeveloperControllerMainPanel>() : null;

    /// <summary>The open columns, the root column first.</summary>
    public List<DeveloperControlPanelVerticalScrollItem> Columns()
    {
        var list = new List<DeveloperControlPanelVerticalScrollItem>();
        for (var i = 0; i < _leftPanelContent.Transform.ChildCount; i++)
            if (_leftPanelContent.Transform.GetChild(i).GameObject.GetComponent<DeveloperControlPanelVerticalScrollItem>() is { } column)
                list.Add(column);
        return list;
    }

    /// <summary>The developer console hook; it takes a message and shows nothing.</summary>
    public void Console(string m)
    {
        _ = m;
    }

    /// <summary>Rebuilds the main panel for a new scene; a change to the same scene leaves it alone.</summary>
    public void OnSceneChange(string from, string to)
    {
        if (from == to)
            return;
        _scene = to;
        ClearPanel();
        ReplaceMainPanel();
    }

    /// <summary>Shows or hides the left panel to match the toggle, and fills it afresh when on.</summary>
    public void OnToggleConsole()
    {
        var on = _enableConsoleToggle.IsOn;
        _leftPanelContainer.GameObject.SetActive(on);
        ClearPanel();
        if (on && MainPanel is { } panel)
            panel.Fill();
    }

    public void EnableDisableStats() => _statsText.GameObject.SetActive(!_statsText.GameObject.ActiveSelf);

    public void EnableDisableStats(bool state) => _statsText.GameObject.SetActive(state);

    /// <summary>Drops every column and makes a new main panel for the same scene.</summary>
    public void Refresh()
    {
        DestroyColumns();
        ReplaceMainPanel();
    }

    /// <summary>Lays out every column, then the run of columns, at once.</summary>
    public void Rebuild()
    {
        foreach (var column in Columns())
            LayoutRebuilder.ForceRebuildLayoutImmediate(column.Content);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_leftPanelContent);
    }

    /// <summary>
    /// Opens a column for <paramref name="content"/> right of the column holding <paramref name="source"/>
    /// (the root column when there is none). The columns right of the source's go first; their reusable
    /// controls wait in the holder, so what was typed into them stays.
    /// </summary>
    public DeveloperControlPanelVerticalScrollItem CreateVerticalScroll(DeveloperControlPanelButtonItem? source, List<DeveloperControlPanelItem> content)
    {
        if (source is not null)
        {
            var p = source.VerticalScroll is { IsDestroyed: false } own ? own.Transform.GetSiblingIndex() : -1;
            while (_leftPanelContent.Transform.ChildCount > p + 1)
            {
                var doomed = _leftPanelContent.Transform.GetChild(p + 1).GameObject;
                if (doomed.GetComponent<DeveloperControlPanelVerticalScrollItem>() is { } column)
                    ParkReusable(column);
                Runtime.DestroyImmediate(doomed);
            }
        }
        var root = Runtime.Instantiate(_templates.Column, _leftPanelContent.Transform);
        root.Transform.SetAsLastSibling();
        var scroll = root.GetComponent<DeveloperControlPanelVerticalScrollItem>()!;
        if (root.GetComponent<ScrollRect>() is { } vertical)
            vertical.ParentScroll = _leftPanelContainer;
        content.Insert(0, AddControlItem(source is null ? "Default" : source.GetText(), (Transform?)null));
        foreach (var item in content)
        {
            item.VerticalScroll = scroll;
            item.Transform.SetParent(scroll.Content.Transform, false);
            item.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(scroll.Content);
        FitColumnHeight(scroll);
        return scroll;
    }

    public DeveloperControlPanelToggleItem AddToggle(Action<bool>? action, string text, Transform? container, bool defaultVal)
    {
        var item = Create<DeveloperControlPanelToggleItem>(_templates.Toggle, container ?? _unDestroyAbleItems);
        item.Initialize(action, text, defaultVal);
        return item;
    }

    public DeveloperControlPanelDropDownItem AddDropDown(Action<int>? action, string text, IEnumerable<string> options, Transform? container)
    {
        var item = Create<DeveloperControlPanelDropDownItem>(_templates.DropDown, container ?? _unDestroyAbleItems);
        item.Initialize(action, text, options, 0);
        return item;
    }

    public DeveloperControlPanelInputField AddInputField(Action<string>? action, string text, Transform? container)
    {
        var item = Create<DeveloperControlPanelInputField>(_templates.InputField, container ?? _unDestroyAbleItems);
        item.Initialize(action, text);
        return item;
    }

    /// <summary>A button whose action gets the button; it waits in the holder until a column takes it.</summary>
    public DeveloperControlPanelButtonItem AddButton(Action<DeveloperControlPanelButtonItem>? action, string text)
    {
        var item = Create<DeveloperControlPanelButtonItem>(_templates.Button, _unDestroyAbleItems);
        item.Initialize(action, text);
        return item;
    }

    public DeveloperControlPanelButtonItem AddButton(Action? action, string text, Transform? container)
    {
        var item = Create<DeveloperControlPanelButtonItem>(_templates.Button, container ?? _unDestroyAbleItems);
        item.Initialize(action, text);
        return item;
    }

    public DeveloperControlPanelButtonItem AddButton(Action? action, string text) => AddButton(action, text, null);

    /// <summary>A header reading <paramref name="label"/> under <paramref name="trans"/> (the holder when none).</summary>
    public DeveloperControlPanelContainerItem AddControlItem(string label, Transform? trans)
    {
        var item = Create<DeveloperControlPanelContainerItem>(_templates.Container, trans ?? _unDestroyAbleItems);
        item.Initialize(label);
        return item;
    }

    /// <summary>A header under <paramref name="container"/> that takes <paramref name="obj"/> in.</summary>
    public DeveloperControlPanelContainerItem AddControlItem(Transform container, string label, GameObject obj)
    {
        var item = Create<DeveloperControlPanelContainerItem>(_templates.Container, container);
        item.Initialize(label, obj);
        return item;
    }

    /// <summary>A header at the end of the run of columns that takes <paramref name="obj"/> in.</summary>
    public DeveloperControlPanelContainerItem AddControlItem(string label, GameObject obj) => AddControlItem(_leftPanelContent.Transform, label, obj);

    internal void Bind(ScrollRect leftPanel, RectTransform leftPanelContent, Transform holder, Toggle console, UiText stats, DeveloperTemplates.Set templates)
    {
        _leftPanelContainer = leftPanel;
        _leftPanelContent = leftPanelContent;
        _unDestroyAbleItems = holder;
        _enableConsoleToggle = console;
        _statsText = stats;
        _templates = templates;
        console.OnValueChanged.AddListener(_ => OnToggleConsole());
    }

    protected override void Start()
    {
        _leftPanelContainer.GameObject.SetActive(false);
        _enableConsoleToggle.SetIsOnWithoutNotify(false);
        if (SceneManager.Instance is not { } scenes)
            return;
        scenes.OnSceneChange += OnSceneChange;
        OnSceneChange("", scenes.CurrentScene);
        // At once, so the switch never moves between the press and the release of a tap.
        this.Subscribe<WindowOpenEvent>(e => Redock(e.Window, null));
        this.Subscribe<WindowCloseEvent>(e => Redock(null, e.Window));
    }

    protected override void Update()
    {
        Redock(null, null);
        var show = SettingsProvider.Instance.Settings.ShowFPS && TimeManager.IsExist;
        var text = show ? TimeManager.Instance!.AverageFps.ToString(CultureInfo.InvariantCulture) : "";
        if (_statsText.Text != text)
            _statsText.Text = text;
    }

    protected override void OnDestroy()
    {
        // Teardown must not build a scene manager anew just to leave it.
        if (SceneManager.IsExist && SceneManager.Instance is { } scenes)
            scenes.OnSceneChange -= OnSceneChange;
    }

    /// <summary>
    /// Pop-ups fill the upper screen and a level's bars its top, so the switch and counter go low for them;
    /// on the bare home screen they stay high, off the tabs. <paramref name="opening"/> counts as up and
    /// <paramref name="closing"/> as gone, whatever the window manager's list says yet.
    /// </summary>
    private void Redock(WindowBase? opening, WindowBase? closing)
    {
        var low = _scene != App.HomeSceneName || (opening is not null && IsPopUp(opening)) || AnyPopUp(closing);
        if (_low == low)
            return;
        _low = low;
        DeveloperTemplates.Dock(_enableConsoleToggle.GetComponent<RectTransform>()!, _statsText.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, _leftPanelContainer.GetComponent<RectTransform>()!, low);
    }

    private static bool AnyPopUp(WindowBase? closing)
    {
        if (!WindowManager.IsExist || WindowManager.Instance is not { } windows)
            return false;
        foreach (var window in windows.Windows)
            if (window != closing && IsAlive(window) && window.GameObject.ActiveSelf && !window.IsClosing && IsPopUp(window))
                return true;
        return false;
    }

    /// <summary>A window other than the home screen, its currency panel, the tutorial's pointers, the battle texts and the fades.</summary>
    private static bool IsPopUp(WindowBase window) => WindowRoleAttribute.Of(window.GetType()) is null && window is not WindowFade;

    private T Create<T>(Prefab template, Transform parent) where T : Component
    {
        var go = Runtime.Instantiate(template, parent);
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        return go.GetComponent<T>()!;
    }

    private void ReplaceMainPanel()
    {
        if (_developerPanel is { IsDestroyed: false } old)
            Runtime.DestroyImmediate(old);
        var go = Runtime.Instantiate(_templates.MainPanel, Transform);
        _developerPanel = go;
        go.GetComponent<DeveloperControllerMainPanel>()?.Initialize(this);
    }

    private void ClearPanel()
    {
        DestroyColumns();
        while (_unDestroyAbleItems.ChildCount > 0)
            Runtime.DestroyImmediate(_unDestroyAbleItems.GetChild(0).GameObject);
    }

    private void DestroyColumns()
    {
        while (_leftPanelContent.Transform.ChildCount > 0)
            Runtime.DestroyImmediate(_leftPanelContent.Transform.GetChild(0).GameObject);
    }

    private void ParkReusable(DeveloperControlPanelVerticalScrollItem column)
    {
        var content = column.Content.Transform;
        var children = Enumerable.Range(0, content.ChildCount).Select(content.GetChild).ToList();
        foreach (var child in children)
        {
            if (child.GameObject.GetComponent<DeveloperControlPanelItem>() is not { DontDestroyObject: true } item)
                continue;
            item.Transform.SetParent(_unDestroyAbleItems, true);
            item.VerticalScroll = null;
        }
    }

    /// <summary>A column is as tall as its controls, up to the panel's height; past that it scrolls.</summary>
    private void FitColumnHeight(DeveloperControlPanelVerticalScrollItem column)
    {
        var rt = column.GetComponent<RectTransform>()!;
        var most = _leftPanelContainer.ViewRect.Rect.Height;
        var wanted = LayoutUtility.GetPreferredHeight(column.Content);
        rt.SizeDelta = rt.SizeDelta with { Y = most > 0f ? MathF.Min(wanted, most) : wanted };
    }
}
