/*
 * Keeps a row of tabs and a page scroll in step, in both directions. A tab turning on runs
 * OnToggle, which resizes the tabs and scrolls to the tab's screen; pages arriving at a screen run
 * OnItemChange, which turns its tab on and so passes through OnToggle again. ScreenOf and ToggleOf
 * translate between tab and screen numbers, which differ while the equipment tab is locked. Update
 * moves the slider on its own, from the scroll position and the laid-out tabs. Build creates the
 * objects and fills the fields that Awake and Update read, so it has to finish before either runs.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The home tab bar: five tabs in one exclusive group (shop, equipment, map, talents, settings). The
/// selected tab is 180 units wider and shows its name; an accent slider follows the pages as they
/// move. Shop, equipment and talents stay locked (dimmed) until their tutorial steps are done; the
/// map is never locked.
/// </summary>
public sealed class WindowHomeBottomPanel : Component
{
    public const float TabWidth = 180f;
    public const float SelectedExtra = 180f;
    public const float Height = 220f;
    public const string SlideSound = "slide";

    /// <summary>
    /// Indexed by tab, like _names and the arrays of five below: 0 shop, 1 equipment, 2 map, 3
    /// talents, 4 settings. ScreenOf, CheckTutorial and AddDot hard-code these numbers, so a new
    /// order has to be made in all of them.
    /// </summary>
    private static readonly string[] _icons = ["tab_shop", "tab_equipment", "tab_map", "tab_talents", "tab_settings"];
    private static readonly string[] _names = ["window_home_tab_shop", "window_home_tab_equipment", "window_home_tab_map", "window_home_tab_talents", "window_home_tab_settings"];

    private readonly WindowHomeBottomPanelToggle[] _toggles = new WindowHomeBottomPanelToggle[5];
    private readonly LayoutElement[] _toggleLayouts = new LayoutElement[5];
    private readonly LayoutElement[] _backgroundLayouts = new LayoutElement[5];
    /// <summary>
    /// Entry 2 stays null here and in _disabledArt, since the map tab gets no locked picture.
    /// </summary>
    private readonly GameObject?[] _enabledArt = new GameObject?[5];
    private readonly GameObject?[] _disabledArt = new GameObject?[5];
    private readonly RectTransform[] _arrows = new RectTransform[5];
    private ScrollSnapUi _snapUI = null!;
    private RectTransform _rect = null!;
    private RectTransform _backgrounds = null!;
    private RectTransform _sliderScrollParentRectTransform = null!;
    private RectTransform _sliderScroll = null!;
    /// <summary>
    /// Null until the first Update with pages, so that frame always sets a target and starts a
    /// tween.
    /// </summary>
    private Vector2? _sliderTarget;
    private Tween? _sliderTween;
    private Tween? _sizeTween;
    /// <summary>
    /// Holds tab indices, not screens. Entries are only taken out, so a tab never locks again
    /// during the panel's life.
    /// </summary>
    private readonly List<int> _lockedToggle = [0, 1, 3];

    public UiCustomToggle ShopToggle => _toggles[0];

    public UiCustomToggle EquipmentToggle => _toggles[1];

    public UiCustomToggle MapToggle => _toggles[2];

    public UiCustomToggle TalentToggle => _toggles[3];

    public UiCustomToggle SettingsToggle => _toggles[4];

    public RectTransform TutorialShopArrowTransform => _arrows[0];

    public RectTransform TutorialEquipmentArrowTransform => _arrows[1];

    public RectTransform TutorialMapArrowTransform => _arrows[2];

    public RectTransform TutorialTalentShopArrowTransform => _arrows[3];

    /// <summary>The tab indices still locked.</summary>
    public IReadOnlyList<int> LockedToggles => _lockedToggle;

    /// <summary>The slider bar that follows the pages.</summary>
    public RectTransform Slider => _sliderScroll;

    public float LightUpAlpha => LightUp.Color.A;

    /// <summary>The accent glow along the bar, faded out while the pages move.</summary>
    internal Image LightUp { get; private set; } = null!;

    /// <summary>The toggle at a tab index, 0 (shop) to 4 (settings).</summary>
    public UiCustomToggle Toggle(int index) => _toggles[index];

    /// <summary>Resizes every tab at once and jumps to the selected tab's screen.</summary>
    public void ScrollInstant()
    {
        for (var i = 0; i < _toggles.Length; i++)
        {
            Resize(_toggleLayouts[i], _backgroundLayouts[i], _toggles[i].IsOn, true);
            // The name follows value changes by itself; at creation nothing has changed yet.
            _toggles[i].Enable?.SetActive(_toggles[i].IsOn);
        }
        // Read after the loop, and −1 when no tab is on, in which case the scroll stays where it
        // is.
        var on = OnToggleIndex();
        if (on >= 0)
            _snapUI.ScrollTo(ScreenOf(on), true);
    }

    /// <summary>A tab's value changed.</summary>
    public void OnToggle(bool state)
    {
        // Switching tabs also reports the one going off. The tab turning on resizes all five, so
        // the off report has nothing left to do.
        if (!state)
            return;
        // While equipment is locked, ScreenOf(1) gives the same screen as the map, so the
        // selection is handed to the map tab. That tab's own change then does the resizing and
        // scrolling, hence the return.
        if (_toggles[1].IsOn && !_toggles[1].Interactable)
        {
            _toggles[2].IsOn = true;
            return;
        }
        for (var i = 0; i < _toggles.Length; i++)
            Resize(_toggleLayouts[i], _backgroundLayouts[i], _toggles[i].IsOn, false);
        var on = OnToggleIndex();
        if (on < 0)
            return;
        var screen = ScreenOf(on);
        // A tab turned on by the pages arriving there needs no second move to the same page.
        if (screen == _snapUI.CurrentScreen && !_snapUI.IsBusy && !_snapUI.IsDrag && MathF.Abs(RestPosition(screen) - _snapUI.HorizontalNormalizePositionByScreens) < 0.001f)
            return;
        _snapUI.ScrollTo(screen, false);
    }

    /// <summary>
    /// Hooked to Pressed rather than to the value change, so tapping a locked tab also sounds,
    /// while a tab turned on by scrolling stays silent.
    /// </summary>
    public void OnClickToggle() => AudioManager.Instance?.PlayOneShot(SlideSound);

    /// <summary>The pages arrived at screen <paramref name="i"/>: its tab turns on.</summary>
    public void OnItemChange(int i)
    {
        // −1 means that no tab shows this screen, and the selection is then left alone.
        var index = ToggleOf(i);
        if (index >= 0)
            _toggles[index].IsOn = true;
    }

    public void Resize(LayoutElement toggle, LayoutElement background, bool isOn, bool instant)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        ArgumentNullException.ThrowIfNull(background);
        // A resize still running would go on writing the old width, so both elements are stopped
        // before new tweens start.
        toggle.KillTweens();
        background.KillTweens();
        var end = isOn ? SelectedExtra : 0f;
        var duration = instant ? 0f : 0.2f;
        // The toggles and the cells behind them sit in separate rows, so both get the same width
        // and time to stay aligned.
        Grow(toggle, end, duration, _rect);
        Grow(background, end, duration, _backgrounds);
    }

    /// <summary>Unlocks the tabs whose tutorial steps are done and shows each tab's art by whether it can be used.</summary>
    public void CheckTutorial()
    {
        var tutorial = HomeServices.Of(Runtime).Tutorial;
        // Remove takes out the value 1, not the entry at position 1, and does nothing if it is
        // already gone, so this method can run after every tutorial step.
        if (tutorial.IsStepComplete(TutorialStepType.OpenChest))
            _lockedToggle.Remove(1);
        if (tutorial.IsStepComplete(TutorialStepType.GetStageReward))
            _lockedToggle.Remove(3);
        if (tutorial.IsStepComplete(TutorialStepType.GetFirstTalent))
            _lockedToggle.Remove(0);
        // The map is left out because it has neither lock nor art to switch. Settings is never in
        // the locked list, so it always comes out usable.
        foreach (var i in new[] { 0, 1, 3, 4 })
        {
            var interactable = !_lockedToggle.Contains(i);
            _toggles[i].Interactable = interactable;
            _disabledArt[i]?.SetActive(!interactable);
            _enabledArt[i]?.SetActive(interactable);
        }
    }

    public void CheckFinalButtonSize()
    {
        _sizeTween?.Kill();
        // Takes the shop tab as the measure of an unselected tab, so it should run while another
        // tab is selected: a width of 180 gives a slider of 360.
        var width = _toggles[0].GetComponent<RectTransform>()!.Rect.Width + SelectedExtra;
        _sizeTween = _sliderScroll.TweenSizeDelta(new Vector2(width, _sliderScroll.SizeDelta.Y), 0.5f);
    }

    /// <summary>The screen a tab shows; the equipment tab's being usable stands for the equipment screen.</summary>
    public int ScreenOf(int toggle)
    {
        // Without the equipment page the later screens move down by one: the map is screen 2 with
        // it and 1 without, settings 4 or 3. This relies on the scroll holding that page exactly
        // when tab 1 is interactable. Locked shop and talents tabs keep their screens.
        var equipment = _toggles[1].Interactable;
        return toggle switch
        {
            0 => 0,
            1 => 1,
            2 => equipment ? 2 : 1,
            3 => equipment ? 3 : 2,
            4 => equipment ? 4 : 3,
            _ => -1,
        };
    }

    /// <summary>The tab of a screen, or −1.</summary>
    public int ToggleOf(int screen)
    {
        for (var t = 0; t < _toggles.Length; t++)
        {
            // ScreenOf(1) is 1 even when locked, so without this skip screen 1 would resolve to
            // equipment instead of the map.
            if (t == 1 && !_toggles[1].Interactable)
                continue;
            if (ScreenOf(t) == screen)
                return t;
        }
        return -1;
    }

    protected override void Awake()
    {
        this.Subscribe<TutorialStepCompleteEvent>(_ => CheckTutorial());
        // Runs before the map is turned on, because the map's screen depends on whether equipment
        // is interactable.
        CheckTutorial();
        _toggles[2].IsOn = true;
        // Replaces the animated resize and scroll that turning the map on has just started with an
        // instant one. OnItemChanged is hooked only afterwards, so this first jump does not come
        // back through OnItemChange.
        ScrollInstant();
        _snapUI.OnItemChanged += OnItemChange;
        this.OwnRelease(() => _snapUI.OnItemChanged -= OnItemChange);
        Invoke(CheckFinalButtonSize, 0.1f);
    }

    protected override void Update()
    {
        if (_snapUI.PageCount == 0)
            return;
        var parent = _sliderScrollParentRectTransform.Rect;
        var target = new Vector2(SliderLeft(parent), 0f);
        // At rest nothing starts: the target is unchanged and the slider is on it or on its way.
        if (_sliderTarget is { } last && Vector2.DistanceSquared(last, target) < 0.0001f
            && (_sliderTween is { IsActive: true } || Vector2.DistanceSquared(_sliderScroll.AnchoredPosition, target) < 0.0001f))
            return;
        _sliderTarget = target;
        _sliderTween?.Kill();
        // Time follows distance, for a steady 4000 units per second: a move of 360 units takes
        // 0.09 seconds.
        var distance = Vector2.Distance(_sliderScroll.AnchoredPosition, target);
        _sliderTween = _sliderScroll.TweenAnchorPos(target, distance / 4000f).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The slider's left edge: between the tabs of the two pages the scroll lies between, so it stays centred
    /// on the tab of the page shown while locked pages are left out of the scroll.
    /// </summary>
    private float SliderLeft(Rect parent)
    {
        var width = _sliderScroll.SizeDelta.X;
        var position = _snapUI.HorizontalNormalizePositionByScreens;
        // Spreads the slider's free travel evenly over the scroll: in a 1080 wide parent, a 360
        // wide slider at position 0.5 starts 360 from the left. Used when there are fewer than two
        // pages or a tab can't be located.
        var fallback = parent.X + (parent.Width - width) * position;
        var pages = _snapUI.PageCount;
        if (pages < 2)
            return fallback;
        // Scroll position in pages. With five pages, 0.375 gives 1.5, so a is 1, b is 2 and the
        // centre lies halfway between the equipment and map tabs. At 1 both a and b are the last
        // page.
        var f = Math.Clamp(position, 0f, 1f) * (pages - 1);
        var a = (int)MathF.Floor(f);
        var b = Math.Min(a + 1, pages - 1);
        var (from, to) = (ToggleOf(a), ToggleOf(b));
        if (from < 0 || to < 0 || !TabCentre(from, out var start) || !TabCentre(to, out var end))
            return fallback;
        var centre = start + (end - start) * (f - a);
        // The inner Max keeps the upper bound from falling below the lower one when the slider is
        // wider than its parent, as Math.Clamp throws on reversed bounds.
        return Math.Clamp(centre - width / 2f, parent.X, MathF.Max(parent.X, parent.XMax - width));
    }

    /// <summary>
    /// Goes through screen space because the tab and the slider have different parents. The result
    /// is false if the point can't be converted, and x must then not be used.
    /// </summary>
    private bool TabCentre(int tab, out float x)
    {
        var rt = _toggles[tab].GetComponent<RectTransform>()!;
        var found = _sliderScrollParentRectTransform.ScreenPointToLocal(rt.LocalToScreenPoint(rt.Rect.Center), out var local);
        x = local.X;
        return found;
    }

    private int OnToggleIndex() => Array.FindIndex(_toggles, t => t.IsOn);

    /// <summary>
    /// The normalized scroll position at which a screen lies still: screen 2 of five pages rests at
    /// 0.5. The single-page case avoids dividing by zero.
    /// </summary>
    private float RestPosition(int screen) => _snapUI.PageCount <= 1 ? 1f : screen / (float)(_snapUI.PageCount - 1);

    private static void Grow(LayoutElement element, float end, float duration, RectTransform rebuild)
    {
        // Starts from the present width, so a resize cut short carries on without a jump: a tab
        // stopped at 270 starts from 90.
        var start = element.PreferredWidth - TabWidth;
        if (duration <= 0f)
        {
            element.PreferredWidth = TabWidth + end;
            LayoutRebuilder.ForceRebuildLayoutImmediate(rebuild);
            return;
        }
        // The tween writes into the captured start, which OnUpdate then reads as the current extra
        // width. SetTarget ties the tween to the element, whose KillTweens call in Resize stops
        // it.
        element.Runtime.Tweens.To(() => start, v => start = v, end, duration)
            .SetTarget(element)
            .OnUpdate(() =>
            {
                element.PreferredWidth = TabWidth + start;
                // Rebuilt at each step so that the neighbours move along and TabCentre measures
                // up-to-date positions.
                LayoutRebuilder.ForceRebuildLayoutImmediate(rebuild);
            });
    }

    /// <summary>Builds the bar at the bottom of the home window over the given scroll.</summary>
    internal static WindowHomeBottomPanel Build(Transform parent, ScrollSnapUi scroll)
    {
        var root = WindowLook.Rect(parent, "BottomPanel", new Vector2(0f, Height));
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = new Vector2(1f, 0f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.AnchoredPosition = Vector2.Zero;
        var bar = root.GameObject.AddComponent<Image>();
        bar.Color = HomeLook.Bar;
        var shadow = root.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 10f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.35f);
        var panel = root.GameObject.AddComponent<WindowHomeBottomPanel>();
        panel._snapUI = scroll;

        var glow = WindowLook.Rect(root.Transform, "LightUp", new Vector2(0f, 6f));
        glow.AnchorMin = new Vector2(0f, 1f);
        glow.AnchorMax = new Vector2(1f, 1f);
        glow.Pivot = new Vector2(0.5f, 1f);
        glow.AnchoredPosition = Vector2.Zero;
        panel.LightUp = glow.GameObject.AddComponent<Image>();
        panel.LightUp.Color = WindowLook.Accent;
        panel.LightUp.RaycastTarget = false;

        // Backgrounds, slider and toggles are created in this order so that the slider lies over
        // the cells but under the icons.
        panel._backgrounds = Row(root.Transform, "Backgrounds");
        panel._sliderScrollParentRectTransform = WindowLook.Stretched(root.Transform, "SliderParent");
        var slider = WindowLook.Rect(panel._sliderScrollParentRectTransform.Transform, "Slider", new Vector2(TabWidth + SelectedExtra, Height - 36f));
        // The pivot is on the left side because SliderLeft returns a left edge, not a centre.
        slider.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Sliced(slider, WindowLook.Accent);
        panel._sliderScroll = slider;
        panel._rect = Row(root.Transform, "Toggles");
        var group = panel._rect.GameObject.AddComponent<ToggleGroup>();

        for (var i = 0; i < 5; i++)
        {
            var background = WindowLook.Rect(panel._backgrounds.Transform, "Background" + i, Vector2.Zero);
            panel._backgroundLayouts[i] = Element(background);
            var cell = WindowLook.Rect(background.Transform, "Cell", Vector2.Zero);
            cell.StretchToParent();
            cell.OffsetMin = new Vector2(8f, 18f);
            cell.OffsetMax = new Vector2(-8f, -18f);
            WindowLook.Sliced(cell, new Color(1f, 1f, 1f, 0.05f));

            var tab = WindowLook.Rect(panel._rect.Transform, "Tab" + i, Vector2.Zero);
            panel._toggleLayouts[i] = Element(tab);
            var hit = tab.GameObject.AddComponent<Image>();
            // Fully transparent: it is there to give the whole tab area a graphic that takes
            // presses.
            hit.Color = new Color(0f, 0f, 0f, 0f);
            var toggle = tab.GameObject.AddComponent<WindowHomeBottomPanelToggle>();
            toggle.TargetGraphic = hit;
            toggle.Transition = Selectable.TransitionType.Scale;
            toggle.PressedScale = 0.94f;
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(panel.OnToggle);
            toggle.Pressed += panel.OnClickToggle;
            panel._toggles[i] = toggle;

            var sprite = HomeLook.Icon(_icons[i]);
            var enabled = HomeLook.Picture(tab.Transform, "Enabled", sprite, new Vector2(112f, 112f), new Vector2(0.5f, 0.5f), new Vector2(0f, 22f));
            var name = HomeLook.Label(tab.Transform, "Name", new Vector2(TabWidth + SelectedExtra - 20f, 50f), new Vector2(0.5f, 0.5f), new Vector2(0f, -62f), 36f, WindowLook.AccentInk);
            name.GameObject.AddComponent<TextUiLocalizer>().SetText(_names[i], "", "");
            // Hidden from the start; ScrollInstant shows the selected tab's name.
            name.GameObject.SetActive(false);
            toggle.SetEnable(name.GameObject);
            if (i != 2)
            {
                panel._enabledArt[i] = enabled.GameObject;
                var disabled = HomeLook.Picture(tab.Transform, "Disabled", sprite, new Vector2(112f, 112f), new Vector2(0.5f, 0.5f), new Vector2(0f, 22f));
                disabled.Color = HomeLook.Dimmed;
                HomeLook.Picture(disabled.Transform, "Lock", HomeLook.Icon("lock"), new Vector2(56f, 56f), new Vector2(1f, 0f), new Vector2(-6f, 6f));
                panel._disabledArt[i] = disabled.GameObject;
                disabled.GameObject.SetActive(false);
            }
            AddDot(i, enabled.Transform);
            var arrow = HomeLook.Place(tab.Transform, "TutorialArrow", new Vector2(100f, 100f), new Vector2(0.5f, 1f), new Vector2(0f, 10f));
            panel._arrows[i] = arrow;
        }
        return panel;
    }

    // The badge of a tab sits on its icon, so a locked tab (icon hidden) shows none.
    private static void AddDot(int tab, Transform icon)
    {
        // Settings has no badge, so the last case of the key switch below is reached by talents
        // alone.
        NotificationDotExtended? dot = tab switch
        {
            0 => NotificationDot.Build<NotificationDotHomeShop>(icon),
            1 => NotificationDot.Build<NotificationDotHomeEquipment>(icon),
            2 => NotificationDot.Build<NotificationDotHomeStage>(icon),
            3 => NotificationDot.Build<NotificationDotHomeTalents>(icon),
            _ => null,
        };
        if (dot is not null)
            dot.Key = tab switch
            {
                0 => NotificationType.WindowHomeShop,
                1 => NotificationType.WindowHomeEquipment,
                2 => NotificationType.WindowHomeStage,
                _ => NotificationType.WindowHomeTalents,
            };
    }

    private static RectTransform Row(Transform parent, string name)
    {
        var row = WindowLook.Stretched(parent, name);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The row takes widths from the layout elements, which is what lets Grow resize a tab.
        // Forced expansion stays off, as it would share spare width among the tabs and blur the
        // selected one's extra.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    private static LayoutElement Element(RectTransform rt)
    {
        var element = rt.GameObject.AddComponent<LayoutElement>();
        // The minimum keeps a tab from being squeezed below 180 when the row is short of space.
        element.MinWidth = TabWidth;
        element.PreferredWidth = TabWidth;
        return element;
    }
}
