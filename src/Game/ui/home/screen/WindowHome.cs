/*
 * Hosts the five home pages in a paged scroll and keeps scroll, tutorial state and page visibility
 * in step. BuildLayout creates the pages once; Initialize then runs on every show and language
 * change, settling which screens exist before it pages the scroll, sets up the pages and hooks the
 * events. From there the scroll's events move the current page and its highlight, and a finished
 * tutorial step may add the equipment screen. Update follows the safe area and hides pages out of
 * sight. Screen numbers shift when the equipment slot is inactive, so they are turned into pages
 * only through GetContentByNumber.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The meta-game's main screen: five pages side by side on one paged scroll (shop, equipment, stage,
/// talents, settings) over the tab bar, with the currency panel on top. The equipment page is no
/// screen until the tutorial's chest is opened, and the later screens move down by one meanwhile.
/// </summary>
/// <remarks>
/// Each opening and each language change runs <see cref="Initialize"/> whole; the time-reward window
/// and the subscription offer it may open come at most once per process, kept by two keys of the
/// in-memory store. At rest only the current page is drawn; while the pages move, the one being
/// scrolled to is drawn too.
/// </remarks>
[WindowRole(WindowRole.Home)]
public sealed class WindowHome : WindowBase
{
    public const string TimeRewardShownKey = "on_start_time_reward_showed";
    public const string SubscriptionShownKey = "on_start_subscription_showed";

    private WindowHomeBottomPanel _bottomPanel = null!;
    private WindowHomeShop _shop = null!;
    private WindowHomeInventory _equipment = null!;
    private WindowsHomeStages _stage = null!;
    private WindowsHomeTalents _talents = null!;
    private WindowHomeSettings _settings = null!;
    /// <summary>
    /// The equipment page's slot in the scroll row. Its active state decides how many screens are
    /// counted and at which number the stage page sits.
    /// </summary>
    private GameObject _inventoryRoot = null!;
    private ScrollSnapUi _scroll = null!;
    private Image _lightUp = null!;
    private RectTransform _contentCover = null!;
    private RectTransform _windowCover = null!;
    /// <summary>
    /// The safe-area inset last given to the pages. It starts at 0, so a screen without an inset
    /// never triggers an offset.
    /// </summary>
    private float _lastSize;
    // What the home follows while it is enabled.
    private SubscriptionScope? _listening;

    public WindowsHomeTalents Talents => _talents;

    public WindowHomeShop Shop => _shop;

    public WindowHomeInventory Equipment => _equipment;

    public WindowsHomeStages Stage => _stage;

    public WindowHomeSettings SettingsPage => _settings;

    public GameObject InventoryRoot => _inventoryRoot;

    public WindowHomeBottomPanel BottomPanel => _bottomPanel;

    public ScrollSnapUi Scroll => _scroll;

    public RectTransform ContentCover => _contentCover;

    public RectTransform WindowCover => _windowCover;

    /// <summary>The five pages in the order the safe-area offset reaches them.</summary>
    private IEnumerable<WindowHomeContent> OffsetOrder => [_talents, _stage, _equipment, _settings, _shop];

    /// <summary>Builds the pages, re-hooks the scroll, offers the unfinished run and the once-per-process popups.</summary>
    public void Initialize()
    {
        // A window shown for the first time has not been fitted to the screen yet, and the pages'
        // places are read from the laid-out screen.
        Runtime.Ui.UpdateCanvases();
        // Has to come before the paging below, since it switches the equipment slot on or off. It
        // may page the scroll to screen 0 itself, and the next line then sets the real start.
        CheckTutorial();
        // The stage page is the start: screen 2 with the equipment slot present, screen 1 without
        // it.
        InitializeScroll(_inventoryRoot.ActiveSelf ? 2 : 1);
        foreach (var page in new WindowHomeContent[] { _shop, _equipment, _stage, _talents, _settings })
            page.Initialize(_scroll);
        // Subscribe does nothing while handlers are held, so they are cleared first to be hooked
        // anew.
        UnSubscribe();
        Subscribe();
        // Both callbacks only log; nothing on this screen waits for the answer.
        HomeServices.Of(Runtime).Connections.InitializeSaveGame(() => Log.Info("Load save game ok"), () => Log.Info("No saved game, load default"));
        _bottomPanel.ScrollInstant();
        ShowTimeReward();
        ShowSubscriptionOffer();
    }

    /// <summary>Applies the tutorial: the equipment screen after the chest, swiping after the first fight.</summary>
    public void CheckTutorial()
    {
        var tutorial = HomeServices.Of(Runtime).Tutorial;
        if (tutorial.IsStepComplete(TutorialStepType.OpenChest))
        {
            // With the equipment screen already in place there is nothing to add. Leaving here
            // keeps a later tutorial step from paging the scroll back to screen 0 under the
            // player.
            if (_equipment.IsActive && _inventoryRoot.ActiveSelf)
                return;
            _inventoryRoot.SetActive(true);
            _equipment.SetActive(true);
            _equipment.Initialize(_scroll);
            InitializeScroll(0);
        }
        else
        {
            _equipment.SetActive(false);
            _inventoryRoot.SetActive(false);
        }
        _scroll.EnableDisableDrag(tutorial.IsStepComplete(TutorialStepType.StartFight));
    }

    /// <summary>The page at screen <paramref name="i"/>, or null.</summary>
    public WindowHomeContent? GetContentByNumber(int i)
    {
        // Equal counts mean that no slot is switched off. Number 3 is then the talents page, and
        // with the equipment slot off it is the settings page. Numbers outside the row give null,
        // which the callers skip.
        if (_scroll.ActiveScreens == _scroll.TotalScreens)
        {
            return i switch
            {
                0 => _shop,
                1 => _equipment,
                2 => _stage,
                3 => _talents,
                4 => _settings,
                _ => null,
            };
        }
        return i switch
        {
            0 => _shop,
            1 => _stage,
            2 => _talents,
            3 => _settings,
            _ => null,
        };
    }

    public void ScrollGold()
    {
        // The shop is screen 0 with or without the equipment slot, so the number can be fixed
        // here.
        _scroll.ScrollTo(0, false);
        _shop.ScrollTo(ShopPackType.Gold, false);
    }

    public void ScrollCrystals()
    {
        _scroll.ScrollTo(0, false);
        _shop.ScrollTo(ShopPackType.Crystals, false);
    }

    protected override void OnCreate()
    {
        HomeServices.Of(Runtime).Ads.ShowBanner(false);
    }

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        HomeWindowTemplates.WithCurrencyPanel(settings);
        Initialize();
    }

    /// <summary>A language change rebuilds the pages; the once-per-process popups stay shut.</summary>
    protected override void OnRefreshLanguage() => Initialize();

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => UnSubscribe();

    protected override void Update()
    {
        ApplySafeArea();
        HideUnseenPages();
    }

    /// <summary>Fits the content to the screens present, then pages the scroll anew at a start screen.</summary>
    private void InitializeScroll(int startScreen)
    {
        // Only active slots take up width: four screens make the content four design widths wide,
        // five make it five. The width is set before the scroll is initialized so that paging
        // starts from the new size.
        var content = _scroll.Content!;
        var screens = content.Transform.Children.Count(c => c.GameObject.ActiveSelf);
        content.SizeDelta = new Vector2(screens * WindowLook.DesignSize.X, content.SizeDelta.Y);
        _scroll.Initialize(startScreen, false);
    }

    private void ApplySafeArea()
    {
        var screen = Runtime.Screen;
        var d = screen.Height - screen.SafeArea.Height;
        // Runs on every frame, so the pages are touched only when the inset really changes. An
        // inset going from 0 to 120 sends -120 to each page once.
        if (MathF.Abs(_lastSize - d) <= 0.1f)
            return;
        foreach (var page in OffsetOrder)
            page.SetYOffset(-d);
        _lastSize = d;
    }

    private void HideUnseenPages()
    {
        var n = _scroll.ActiveScreens;
        if (n <= 0)
            return;
        // Finds the page being scrolled to by comparing the scroll's position p with r, the
        // resting position of the current screen. With five screens and screen 2 current, r is
        // 0.5: p = 0.4 draws screen 1 as well, and p = 0.6 draws screen 3. A single screen skips
        // this, which also avoids dividing by zero.
        var c = _scroll.CurrentScreen;
        var neighbour = c;
        if (n > 1)
        {
            var p = _scroll.HorizontalNormalizePositionByScreens;
            var r = c / (float)(n - 1);
            if (p <= 0f)
                neighbour = 0;
            else if (p >= 1f)
                neighbour = n - 1;
            else
                neighbour = p < r ? c - 1 : c + 1;
            // Within 0.01 of its resting place the scroll counts as still, so tiny leftovers of
            // movement do not keep a second page drawn.
            if (MathF.Abs(r - p) < 0.01f)
                neighbour = c;
        }
        for (var i = 0; i < n; i++)
        {
            var page = GetContentByNumber(i);
            if (page is null)
                continue;
            if (i == c || i == neighbour)
                page.Show();
            else
                page.Hide();
        }
    }

    private void Subscribe()
    {
        // OnEnable can call this before the layout has set the scroll, and Initialize calls it
        // again later. A scope that already holds entries means the handlers are attached, and
        // adding them twice would run each one twice.
        if (_listening is { Count: > 0 } || _scroll is null)
            return;
        // The scope is created once and reused; clearing it empties it without giving it up.
        var listening = _listening ??= Own(new SubscriptionScope());
        var scroll = _scroll;
        scroll.OnItemChanged += OnItemChanged;
        scroll.OnDragStart += OnDragStart;
        // The scroll's plain events need their removal registered by hand, whereas the tutorial
        // event below is tracked by the scope itself.
        listening.Add(() =>
        {
            scroll.OnItemChanged -= OnItemChanged;
            scroll.OnDragStart -= OnDragStart;
        });
        listening.Subscribe<TutorialStepCompleteEvent>(OnTutorialComplete);
    }

    private void UnSubscribe() => _listening?.Clear();

    private void OnTutorialComplete(TutorialStepCompleteEvent e) => CheckTutorial();

    private void OnItemChanged(int i)
    {
        // The event names only the new screen, so every page is told it is no longer current
        // before the new one is told that it is.
        foreach (var page in new WindowHomeContent[] { _talents, _stage, _shop, _equipment, _settings })
            page.LeftCurrent();
        // Stops a fade-out left from the drag, which would otherwise pull against this fade-in.
        _lightUp.KillTweens();
        _lightUp.TweenFade(1f, 0.1f).SetTarget(_lightUp);
        GetContentByNumber(i)?.BecomeCurrent();
    }

    private void OnDragStart()
    {
        _lightUp.KillTweens();
        _lightUp.TweenFade(0f, 0.1f).SetTarget(_lightUp);
    }

    private void ShowTimeReward()
    {
        var player = App.Instance?.Player;
        var storage = App.Instance?.Services?.RuntimeStorage;
        if (player is null || storage is null)
            return;
        // Checked before the key is read or saved, so a reward that is not ready yet does not use
        // up the one showing.
        if (player.Talents.GetTalent(TalentsType.TimeReward) is not Core.TalentTimeReward { } talent || !talent.CanTake)
            return;
        if (storage.LoadDefault<bool>(TimeRewardShownKey))
            return;
        // Saved before the window opens, so a further Initialize, such as one from a language
        // change, finds the key set.
        storage.Save(TimeRewardShownKey, true);
        HomeServices.Of(Runtime).Connections.ShowTimeReward(talent, false);
    }

    private void ShowSubscriptionOffer()
    {
        var player = App.Instance?.Player;
        var storage = App.Instance?.Services?.RuntimeStorage;
        if (player is null || storage is null)
            return;
        if (player.Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1) is { } subscription && subscription.IsActive)
            return;
        if (storage.LoadDefault<bool>(SubscriptionShownKey))
            return;
        // The key is spent even if no subscription pack is found below, so the search is made once
        // per process.
        storage.Save(SubscriptionShownKey, true);
        var pack = ShopPackProvider.Instance.ItemList.FirstOrDefault(p => p.Type == ShopPackType.Subscription);
        if (pack is not null)
            HomeServices.Of(Runtime).Connections.ShowSubscription(pack);
    }

    internal void BuildLayout()
    {
        var background = WindowLook.Stretched(Transform, "Background").GameObject.AddComponent<Image>();
        background.Color = HomeLook.Background;
        background.RaycastTarget = false;

        var view = WindowLook.Stretched(Transform, "Pages");
        var catcher = view.GameObject.AddComponent<Image>();
        // The image is fully transparent; it gives the view a graphic of its own without hiding
        // the background.
        catcher.Color = new Color(0f, 0f, 0f, 0f);
        view.GameObject.AddComponent<RectMask>();
        _scroll = view.GameObject.AddComponent<ScrollSnapUi>();
        _scroll.Vertical = false;
        // Starts at the width of all five screens; InitializeScroll narrows it when a slot is off.
        var content = WindowLook.Rect(view.Transform, "Content", new Vector2(5 * WindowLook.DesignSize.X, 0f));
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        _scroll.Content = content;

        // The order of creation is the order in the row, and GetContentByNumber relies on it:
        // shop, equipment, stage, talents, settings.
        _shop = Page<WindowHomeShop>(content, "ShopScreen", out _);
        _equipment = Page<WindowHomeInventory>(content, "EquipmentScreen", out _inventoryRoot);
        _stage = Page<WindowsHomeStages>(content, "StageScreen", out _);
        _talents = Page<WindowsHomeTalents>(content, "TalentsScreen", out _);
        _settings = Page<WindowHomeSettings>(content, "SettingsScreen", out _);

        // ContentCover is created before the tab bar and WindowCover after it, so in sibling order
        // the first lies between pages and bar, and the second comes after both.
        _contentCover = WindowLook.Stretched(Transform, "ContentCover");
        _bottomPanel = WindowHomeBottomPanel.Build(Transform, _scroll);
        _lightUp = _bottomPanel.LightUp;
        _windowCover = WindowLook.Stretched(Transform, "WindowCover");
    }

    private static T Page<T>(RectTransform content, string name, out GameObject slot) where T : WindowHomeContent, new()
    {
        // Each page sits inside a slot of one design width. The slot takes part in the row and can
        // be switched off as a whole, while the page inside stretches to fill it and can be moved
        // or hidden without disturbing the paging.
        var screen = WindowLook.Rect(content.Transform, name, Vector2.Zero);
        var element = screen.GameObject.AddComponent<LayoutElement>();
        element.MinWidth = WindowLook.DesignSize.X;
        element.PreferredWidth = WindowLook.DesignSize.X;
        slot = screen.GameObject;
        var page = WindowLook.Stretched(screen.Transform, typeof(T).Name);
        var component = page.GameObject.AddComponent<T>();
        component.BuildLayout();
        return component;
    }
}
