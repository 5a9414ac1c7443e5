/*
 * Builds the debug overlay's object trees from code and registers them as templates, so no asset
 * files are needed. Register must come first: it ties two paths to BuildMainPanel and
 * BuildOverlay, and the overlay builder itself loads the main panel's template. BuildOverlay lays
 * out the switch, the counter and the scrolling panel, then hands them to DeveloperController
 * together with a Set of prefabs for the column and the controls. Those prefabs wrap the other
 * Build methods, which share the small helpers at the end for rectangles, labels and fixed
 * heights. Dock can be called again later to move the three main parts between their two layouts.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Color = Duskwater.Engine.Color;

namespace Duskwater.Ironvale;

/// <summary>
/// The developer overlay's templates, built in code: the overlay, the main panel, and the column and
/// five control templates the overlay copies. Sizes are in the 1080 by 1920 design units, so the
/// panel reads the same at every window size.
/// </summary>
public static class DeveloperTemplates
{
    /// <summary>
    /// Used both as a column's initial size and as its preferred width; the row in the left panel
    /// sizes columns by the latter.
    /// </summary>
    public const float ColumnWidth = 380f;
    public const float FontSize = 34f;
    public const float ControlHeight = 84f;

    /// <summary>
    /// On the bare home screen the switch and the frame counter sit under the currency panel (and, were
    /// they left there in a level, under the battle's top bar and bars, the lowest ending 297 units down),
    /// hiding no counter.
    /// </summary>
    public const float TopInset = 320f;

    /// <summary>
    /// In a level, and under any pop-up, they sit in the bottom corners instead, under the lowest panel
    /// edge (80 up) and either side of the ad strip (640 wide, centred).
    /// </summary>
    public const float LowInset = 4f;

    /// <summary>The height of the switch and the counter in the bottom corners.</summary>
    public const float LowHeight = 72f;

    /// <summary>The switch's width in its corner, short of the ad strip.</summary>
    public const float LowSwitchWidth = 210f;

    /// <summary>
    /// The space between columns, between the controls of a column, and above the 100 units kept
    /// free below the low panel.
    /// </summary>
    private const float Gap = 10f;
    private const float Inset = 14f;

    /// <summary>
    /// Slightly see-through, so the game stays faintly visible behind a column.
    /// </summary>
    private static readonly Color _column = new(0.06f, 0.07f, 0.11f, 0.88f);
    private static readonly Color _field = new(0.9f, 0.92f, 0.96f);
    private static readonly Color _fieldInk = new(0.1f, 0.11f, 0.16f);
    private static readonly Color _box = new(0.05f, 0.06f, 0.1f, 0.95f);

    /// <summary>The templates an overlay copies; the overlay's own template hands them over.</summary>
    public sealed class Set
    {
        /// <summary>
        /// All members are required, so adding a template here makes the compiler point out the
        /// place that builds the set.
        /// </summary>
        public required Prefab Column { get; init; }
        public required Prefab Button { get; init; }
        public required Prefab InputField { get; init; }
        public required Prefab DropDown { get; init; }
        public required Prefab Toggle { get; init; }
        public required Prefab Container { get; init; }
        public required Prefab MainPanel { get; init; }
    }

    /// <summary>Registers the overlay and the main panel under their paths, once per runtime.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The overlay's path stands for both registrations. It is registered last, so when it is
        // present the main panel's is too.
        if (runtime.Resources.HasTemplate(DeveloperController.TemplatePath))
            return;
        runtime.Resources.RegisterTemplate(DeveloperController.MainPanelTemplatePath, BuildMainPanel);
        runtime.Resources.RegisterTemplate(DeveloperController.TemplatePath, BuildOverlay);
    }

    private static GameObject BuildMainPanel(GameRuntime runtime, Transform? parent)
    {
        // Holds just the component: its controls are made through the overlay controller and do
        // not become part of this object here.
        var go = new GameObject(runtime, "DeveloperControllerMainPanel", parent);
        go.AddComponent<DeveloperControllerMainPanel>();
        return go;
    }

    private static GameObject BuildOverlay(GameRuntime runtime, Transform? parent)
    {
        var go = new GameObject(runtime, "DeveloperController", parent);
        // The object stays inactive while it is put together and is switched on as the last step,
        // after Bind, so the controller is never active without its references.
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = DeveloperController.SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = WindowLook.DesignSize;
        // Halfway between matching the width and the height, so neither alone decides the scale
        // when the window's shape differs from the design size.
        scaler.MatchWidthOrHeight = 0.5f;
        // Reuses a RectTransform that is already on the object, for example one that came with the
        // canvas, and adds one otherwise.
        var root = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

        var console = BuildToggleView(root.Transform, "Console");
        var consoleRect = console.GetComponent<RectTransform>()!;
        // No callback is given here; the controller gets the switch itself through Bind below.
        console.GetComponent<DeveloperControlPanelToggleItem>()!.Initialize(null, "Console", false);

        var statsBack = WindowLook.Rect(root.Transform, "Stats", new Vector2(150f, ControlHeight));
        WindowLook.Sliced(statsBack, _box);
        var stats = Label(statsBack, "Text", WindowLook.Accent, TextAnchor.MiddleCenter, bold: true);
        stats.RectTransform.StretchToParent();

        var leftPanel = WindowLook.Rect(root.Transform, "LeftPanel", Vector2.Zero);
        // Anchored to all four sides of the overlay, which makes the offsets set by Dock plain
        // margins. With other anchors the same offsets would give a different rectangle.
        leftPanel.AnchorMin = new Vector2(0f, 0f);
        leftPanel.AnchorMax = new Vector2(1f, 1f);
        leftPanel.Pivot = new Vector2(0f, 1f);
        Dock(consoleRect, statsBack, leftPanel, low: false);
        leftPanel.GameObject.AddComponent<RectMask>();
        var content = WindowLook.Rect(leftPanel.Transform, "Content", Vector2.Zero);
        // As high as the panel and fixed to its left edge; the width comes from the fitter below,
        // so the content grows to the right as columns are added.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Gap;
        // The row sets widths but leaves heights alone. Three columns come to 3 * 380 + 2 * 10 =
        // 1160 units, more than the 1040 the panel has in a 1080 wide design, so the content then
        // scrolls sideways.
        row.ChildControlWidth = true;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.UpperLeft;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = leftPanel.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // This view moves sideways only; up and down belongs to the scroll view inside each
        // column.
        scroll.Vertical = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;

        // An inactive parent: objects placed under it stay inactive in the scene whatever their
        // own state.
        var holder = new GameObject(runtime, "Holder", go.Transform);
        holder.AddComponent<RectTransform>();
        holder.SetActive(false);

        // Each prefab wraps a builder, so no control is built at this point. The main panel is
        // loaded by path instead, which works because Register adds it before the overlay.
        var templates = new Set
        {
            Column = new Prefab("DeveloperColumn", BuildColumn),
            Button = new Prefab("DeveloperButton", BuildButton),
            InputField = new Prefab("DeveloperInputField", BuildInputField),
            DropDown = new Prefab("DeveloperDropDown", BuildDropDown),
            Toggle = new Prefab("DeveloperToggle", (r, p) => BuildToggleView(p!, "Toggle")),
            Container = new Prefab("DeveloperContainer", BuildContainer),
            MainPanel = runtime.Resources.Load<Prefab>(DeveloperController.MainPanelTemplatePath)!,
        };
        go.AddComponent<DeveloperController>().Bind(scroll, content, holder.Transform, console.GetComponent<DeveloperControlPanelToggleItem>()!.Toggle, stats, templates);
        go.SetActive(true);
        return go;
    }

    private static GameObject BuildColumn(GameRuntime runtime, Transform? parent)
    {
        var rt = Child(runtime, parent, "Column", new Vector2(ColumnWidth, 200f));
        // The row that holds the columns controls their width, so the size set above would not
        // hold without a preferred width.
        rt.GameObject.AddComponent<LayoutElement>().PreferredWidth = ColumnWidth;
        // The column's backing takes every touch on it, so nothing under the panel reacts.
        WindowLook.Sliced(rt, _column).RaycastTarget = true;
        rt.GameObject.AddComponent<RectMask>();
        var content = WindowLook.Rect(rt.Transform, "Content", Vector2.Zero);
        // Fixed to the column's top edge and as wide as the column, so added controls extend the
        // list downwards.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(Inset, Inset, Inset, Inset);
        list.Spacing = Gap;
        list.ChildControlWidth = true;
        list.ChildControlHeight = true;
        list.ChildForceExpandWidth = true;
        // Controls keep their own heights instead of sharing out spare room. Four one-line buttons
        // give 14 + 4 * 84 + 3 * 10 + 14 = 394 units, which the fitter below makes the content's
        // height; the column scrolls once that exceeds its own.
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        rt.GameObject.AddComponent<DeveloperControlPanelVerticalScrollItem>().Content = content;
        return rt.GameObject;
    }

    private static GameObject BuildButton(GameRuntime runtime, Transform? parent)
    {
        var rt = Child(runtime, parent, "Button", new Vector2(ColumnWidth, ControlHeight));
        var image = WindowLook.Sliced(rt, WindowLook.Secondary);
        image.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // A press shrinks the button to 96 percent instead of changing its color.
        button.Transition = Selectable.TransitionType.Scale;
        button.PressedScale = 0.96f;
        // Also gives the button its layout group and minimum height, so no call to Fixed is needed
        // and a long label can make the button taller.
        var label = WrappingLabel(rt, WindowLook.Ink, bold: false);
        rt.GameObject.AddComponent<DeveloperControlPanelButtonItem>().Bind(button, label);
        return rt.GameObject;
    }

    private static GameObject BuildContainer(GameRuntime runtime, Transform? parent)
    {
        var rt = Child(runtime, parent, "Header", new Vector2(ColumnWidth, ControlHeight));
        WindowLook.Sliced(rt, WindowLook.Accent);
        var label = WrappingLabel(rt, WindowLook.AccentInk, bold: true);
        var container = WindowLook.Rect(rt.Transform, "Container", Vector2.Zero);
        // WrappingLabel put a layout group on this header. Unless the container is left out of it,
        // the group would place it as a second row beside the label and override the stretch
        // below.
        container.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        container.StretchToParent();
        rt.GameObject.AddComponent<DeveloperControlPanelContainerItem>().Bind(container, label);
        return rt.GameObject;
    }

    private static GameObject BuildInputField(GameRuntime runtime, Transform? parent)
    {
        var rt = Child(runtime, parent, "InputField", new Vector2(ColumnWidth, ControlHeight));
        // This control has no layout group to work out a height, so the column's list takes it
        // from here.
        Fixed(rt, ControlHeight);
        var image = WindowLook.Sliced(rt, _field);
        image.RaycastTarget = true;
        // The text does not wrap, so a long entry runs past the box; the mask cuts it off at the
        // edge.
        rt.GameObject.AddComponent<RectMask>();
        var text = Label(rt, "Text", _fieldInk, TextAnchor.MiddleLeft, bold: false);
        text.HorizontalOverflow = UiText.HorizontalWrapMode.Overflow;
        text.RectTransform.StretchToParent();
        // Offsets count from the parent's edges, so the right margin is negative. At 380 wide, 340
        // units are left for text.
        text.RectTransform.OffsetMin = new Vector2(20f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-20f, 0f);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        field.CaretColor = _fieldInk;
        rt.GameObject.AddComponent<DeveloperControlPanelInputField>().Bind(field);
        return rt.GameObject;
    }

    private static GameObject BuildDropDown(GameRuntime runtime, Transform? parent)
    {
        // Room for the 84 unit box plus 44 for the label above it and the 4 unit gap between them.
        var rt = Child(runtime, parent, "DropDown", new Vector2(ColumnWidth, ControlHeight + 44f));
        var stack = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 4f;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        stack.ChildForceExpandHeight = false;
        var label = Label(rt, "Label", WindowLook.Muted, TextAnchor.MiddleLeft, bold: false);
        label.FontSize = FontSize * 0.8f;
        var box = WindowLook.Rect(rt.Transform, "Dropdown", new Vector2(ColumnWidth, ControlHeight));
        // Only the box has a fixed height; the label above takes its height from its own text.
        Fixed(box, ControlHeight);
        var image = WindowLook.Sliced(box, _box);
        image.RaycastTarget = true;
        box.GameObject.AddComponent<RectMask>();
        var caption = Label(box, "Caption", WindowLook.Ink, TextAnchor.MiddleLeft, bold: false);
        caption.HorizontalOverflow = UiText.HorizontalWrapMode.Overflow;
        caption.RectTransform.StretchToParent();
        caption.RectTransform.OffsetMin = new Vector2(20f, 0f);
        // The wider right margin keeps a long caption out from under the arrow: at 380 wide the
        // caption ends at 320.
        caption.RectTransform.OffsetMax = new Vector2(-60f, 0f);
        var arrow = Label(box, "Arrow", WindowLook.Accent, TextAnchor.MiddleCenter, bold: true);
        arrow.Text = "\u2193";
        var arrowRect = arrow.RectTransform;
        arrowRect.AnchorMin = arrowRect.AnchorMax = new Vector2(1f, 0.5f);
        arrowRect.SizeDelta = new Vector2(60f, ControlHeight);
        arrowRect.AnchoredPosition = new Vector2(-34f, 0f);
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 72f;
        dropdown.ItemFontSize = FontSize * 0.9f;
        // At 72 units an entry, the open list shows at most 576 units of entries at a time.
        dropdown.MaxVisibleItems = 8;
        dropdown.SelectedItemColor = new Color(0.55f, 0.38f, 0.12f);
        rt.GameObject.AddComponent<DeveloperControlPanelDropDownItem>().Bind(dropdown, label);
        return rt.GameObject;
    }

    /// <summary>A switch: a box that shows an accent check while on, and its label beside it.</summary>
    private static GameObject BuildToggleView(Transform parent, string name)
    {
        // The runtime comes from the parent, so unlike the other builders this one cannot work
        // with a null parent.
        var runtime = parent.GameObject.Runtime;
        var rt = Child(runtime, parent, name, new Vector2(ColumnWidth, ControlHeight));
        Fixed(rt, ControlHeight);
        var image = WindowLook.Sliced(rt, WindowLook.Secondary);
        image.RaycastTarget = true;
        var box = WindowLook.Rect(rt.Transform, "Box", new Vector2(54f, 54f));
        box.AnchorMin = box.AnchorMax = new Vector2(0f, 0.5f);
        // 16 units of margin plus half the 54 unit box, as the position is that of its centre. The
        // box covers 16 to 70, and the label starts another 16 further on, at 86.
        box.AnchoredPosition = new Vector2(16f + 27f, 0f);
        WindowLook.Sliced(box, _box);
        var check = WindowLook.Rect(box.Transform, "Check", new Vector2(34f, 34f));
        var mark = WindowLook.Sliced(check, WindowLook.Accent);
        var label = Label(rt, "Label", WindowLook.Ink, TextAnchor.MiddleLeft, bold: true);
        // Two lines of a long label still fit the switch's height.
        label.FontSize = FontSize * 0.8f;
        // The console switch is narrow in a level's bottom corner: its label shrinks rather than break.
        label.ResizeTextForBestFit = true;
        // In the low layout the switch is 210 wide, which leaves 210 - 86 - 12 = 112 units for the
        // label. The text may shrink to this size to fit.
        label.ResizeTextMinSize = 16f;
        label.RectTransform.StretchToParent();
        label.RectTransform.OffsetMin = new Vector2(86f, 0f);
        label.RectTransform.OffsetMax = new Vector2(-12f, 0f);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        // The toggle shows and hides this mark; the box around it stays visible in both states.
        toggle.Graphic = mark;
        rt.GameObject.AddComponent<DeveloperControlPanelToggleItem>().Bind(toggle, label);
        return rt.GameObject;
    }

    private static RectTransform Child(GameRuntime runtime, Transform? parent, string name, Vector2 size)
    {
        var go = new GameObject(runtime, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Puts the switch, the frame counter and the left panel high (under the top bars) or
    /// <paramref name="low"/> (the switch and the counter in the bottom corners, the panel above them).
    /// </summary>
    public static void Dock(RectTransform console, RectTransform stats, RectTransform leftPanel, bool low)
    {
        // The counter starts at 20 + 300 + 20 = 340, right of the switch. The panel's top edge is
        // 320 + 84 + 20 = 424 units down, clear of both, and its bottom edge 200 up, which leaves
        // 1296 of 1920 units.
        if (!low)
        {
            TopLeft(console, new Vector2(20f, -TopInset), new Vector2(300f, ControlHeight));
            TopLeft(stats, new Vector2(340f, -TopInset), new Vector2(150f, ControlHeight));
            leftPanel.OffsetMin = new Vector2(20f, 200f);
            leftPanel.OffsetMax = new Vector2(-20f, -TopInset - ControlHeight - 20f);
            return;
        }
        // A 640 wide strip centred in 1080 leaves 220 units on either side. The switch ends at 6 +
        // 210 = 216, and the counter needs 156 from the right. Both end 4 + 72 = 76 units up,
        // below the panel edge at 80.
        Corner(console, new Vector2(0f, 0f), new Vector2(6f, LowInset), new Vector2(LowSwitchWidth, LowHeight));
        Corner(stats, new Vector2(1f, 0f), new Vector2(-6f, LowInset), new Vector2(150f, LowHeight));
        // Both offsets are set in each layout, so switching back and forth leaves nothing over
        // from the other one. Here the panel runs from 110 units up to 320 below the top.
        leftPanel.OffsetMin = new Vector2(20f, 100f + Gap);
        leftPanel.OffsetMax = new Vector2(-20f, -TopInset);
    }

    private static void Corner(RectTransform rt, Vector2 corner, Vector2 position, Vector2 size)
    {
        // Anchor and pivot share the corner, so the position is the inset from it: positive x
        // moves in from the left edge, negative x from the right.
        rt.AnchorMin = rt.AnchorMax = corner;
        rt.Pivot = corner;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static void TopLeft(RectTransform rt, Vector2 position, Vector2 size)
    {
        // Replaces the anchors and pivot that Corner may have set earlier. Y is negative downwards
        // from the top edge.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static void Fixed(RectTransform rt, float height)
    {
        // Adds a new layout element, so call it on an object that has none yet. Equal minimum and
        // preferred heights keep a layout group from squeezing the control when room is short.
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = height;
        element.PreferredHeight = height;
    }

    private static UiText Label(RectTransform parent, string name, Color color, TextAnchor alignment, bool bold)
    {
        var text = WindowLook.Rect(parent.Transform, name, new Vector2(ColumnWidth, FontSize * 1.3f)).GameObject.AddComponent<UiText>();
        text.FontSize = FontSize;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = alignment;
        // Touches pass through the text to the control's background image, which is the part that
        // takes them.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A centred label that wraps at the control's width; the control lays it out with padding and
    /// grows to its lines, never shorter than one control height.
    /// </summary>
    private static UiText WrappingLabel(RectTransform parent, Color color, bool bold)
    {
        var layout = parent.GameObject.AddComponent<VerticalLayoutGroup>();
        // In a column, a control is 380 - 2 * 14 = 352 wide, so the text wraps at 352 - 2 * 18 =
        // 316 units. A label taller than 84 - 2 * 14 = 56 units makes the control grow.
        layout.Padding = new RectOffset(18f, 18f, 14f, 14f);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        // Takes an existing layout element if there is one, so that a second one does not compete
        // with its settings.
        var element = parent.GameObject.GetComponent<LayoutElement>() ?? parent.GameObject.AddComponent<LayoutElement>();
        element.MinHeight = ControlHeight;
        var label = Label(parent, "Label", color, TextAnchor.MiddleCenter, bold);
        label.HorizontalOverflow = UiText.HorizontalWrapMode.Wrap;
        return label;
    }
}
