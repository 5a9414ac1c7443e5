/*
 * Builds a throwaway object tree each time the list opens and destroys it on closing, so every
 * opening reflects the options, colours and sizes of that moment. A click toggles between Show and
 * Hide. In the open list, each row sets Value and then hides, while a full-size transparent button
 * behind the panel hides on a press elsewhere. Value changes pass through Set, which clamps,
 * refreshes the caption and only then notifies.
 */
using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Shows the chosen option in its caption; a click opens a list of all options below it (above
/// when there is no room below) on a canvas over everything, scrolling when there are more than
/// <see cref="MaxVisibleItems"/>. Picking one sets <see cref="Value"/>; a press anywhere else
/// closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of the open list above the canvas the drop-down is on.</summary>
    public const int ListSortingOffset = 30000;

    /// <summary>
    /// Index into Options. Set keeps it in range, but editing Options directly can leave it past
    /// the end; RefreshShownValue then shows an empty caption.
    /// </summary>
    private int _value;
    /// <summary>
    /// Root object of the open list, null once Hide has run. It can be destroyed from elsewhere,
    /// hence the IsDestroyed checks before use.
    /// </summary>
    private GameObject? _list;

    public sealed record OptionData(string Text, Sprite? Image = null);

    public UiText? CaptionText { get; set; }

    /// <summary>Shows the chosen option's picture, when it has one.</summary>
    public Image? CaptionImage { get; set; }

    public List<OptionData> Options { get; } = [];

    public UiEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => _list is { IsDestroyed: false } && _list.ActiveSelf;

    public float ItemHeight { get; set; } = 90f;

    public int MaxVisibleItems { get; set; } = 5;

    public Color ListColor { get; set; } = new(0.16f, 0.18f, 0.24f, 0.98f);

    public Color ItemColor { get; set; } = new(0.22f, 0.25f, 0.32f);

    public Color SelectedItemColor { get; set; } = new(0.32f, 0.47f, 0.7f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>Text size in the list; the caption's size when 0.</summary>
    public float ItemFontSize { get; set; }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options.Select(o => new OptionData(o)));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written directly rather than through Set, so clearing does not raise OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption; call after changing <see cref="Options"/> directly.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is { } caption && IsAlive(caption))
            caption.Text = option?.Text ?? "";
        if (CaptionImage is { } image && IsAlive(image))
        {
            image.Sprite = option?.Image;
            // An Image without a sprite serves as a plain coloured panel in Show, so the caption
            // picture is switched off when the option has none.
            image.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        // The root canvas supplies the render mode, camera and scale copied below, so without one
        // there is nothing to open on.
        if (IsExpanded || Options.Count == 0 || GetComponent<RectTransform>() is not { RootCanvas: { } root } rect)
            return;
        // IsExpanded was false, yet _list may still hold a deactivated or destroyed object; this
        // drops it before a new one is stored.
        Hide();
        _list = new GameObject(Runtime, "Dropdown List");
        var canvas = _list.AddComponent<Canvas>();
        canvas.RenderMode = root.RenderMode;
        canvas.WorldCamera = root.WorldCamera;
        canvas.PlaneDistance = root.PlaneDistance;
        canvas.SortingOrder = root.SortingOrder + ListSortingOffset;
        var scaler = _list.AddComponent<CanvasScaler>();
        // A constant factor equal to the root's keeps one unit here as large as one unit on the
        // control's canvas, so ItemHeight and font sizes match.
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = root.ScaleFactor;
        canvas.Place();
        var canvasRect = canvas.RectTransform;

        // Created before the panel so that the panel, a later sibling, lies over it and gets
        // presses on the rows first. The clear image gives the pointer something to hit.
        var blocker = Child(_list, "Blocker");
        blocker.GetComponent<RectTransform>()!.StretchToParent();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // The control and the list live on different canvases, so its corners travel through
        // screen pixels into the list canvas's local space. Index 0 is the bottom left, 2 the top
        // right.
        var corners = rect.GetScreenCorners();
        canvasRect.ScreenPointToLocal(corners[0], out var bottomLeft);
        canvasRect.ScreenPointToLocal(corners[2], out var topRight);
        var width = MathF.Max(1f, topRight.X - bottomLeft.X);
        // With 12 options and a maximum of 5 this gives 5 rows, with 3 options 3. The inner Max
        // keeps the upper bound at 1 or more, since Math.Clamp throws when its bounds cross.
        var visible = Math.Clamp(Options.Count, 1, Math.Max(1, MaxVisibleItems));
        var height = visible * ItemHeight;
        // With the control's bottom edge at -300 and a height of 450, the list would end at -750,
        // which fits on a canvas whose bottom is at -960.
        var below = bottomLeft.Y - height >= canvasRect.Rect.Y;

        var panel = Child(_list, "List");
        var panelRect = panel.GetComponent<RectTransform>()!;
        // The pivot is the corner that touches the control: top left to grow down from its bottom
        // edge, bottom left to grow up from its top edge.
        panelRect.Pivot = below ? new Vector2(0f, 1f) : new Vector2(0f, 0f);
        panelRect.SizeDelta = new Vector2(width, height);
        panelRect.AnchoredPosition = below ? bottomLeft : new Vector2(bottomLeft.X, topRight.Y);
        panel.AddComponent<Image>().Color = ListColor;
        panel.AddComponent<RectMask>();
        var scroll = panel.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;

        var content = Child(panel, "Content");
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, Options.Count * ItemHeight);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = contentRect;

        var fontSize = ItemFontSize > 0f ? ItemFontSize : CaptionText?.FontSize ?? 40f;
        for (var i = 0; i < Options.Count; i++)
        {
            // A copy per pass; the lambda would otherwise capture the loop variable and every row
            // would pick its final value.
            var index = i;
            var item = Child(content, "Item " + i);
            item.AddComponent<Image>().Color = i == _value ? SelectedItemColor : ItemColor;
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            // Value is set first, so listeners run while the list is still open. One that calls
            // Hide itself does no harm, as the second Hide finds _list null.
            item.AddComponent<Button>().OnClick.AddListener(() =>
            {
                Value = index;
                Hide();
            });
            // Running left inset. At font size 40 it starts at 24; with ItemHeight 90 an icon is
            // 63 wide and centred at 55.5, and the text then starts at 96.
            var left = fontSize * 0.6f;
            if (Options[i].Image is { } sprite)
            {
                var icon = Child(item, "Icon");
                var iconRect = icon.GetComponent<RectTransform>()!;
                iconRect.AnchorMin = new Vector2(0f, 0.5f);
                iconRect.AnchorMax = new Vector2(0f, 0.5f);
                iconRect.SizeDelta = new Vector2(ItemHeight * 0.7f, ItemHeight * 0.7f);
                iconRect.AnchoredPosition = new Vector2(left + ItemHeight * 0.35f, 0f);
                var image = icon.AddComponent<Image>();
                image.Sprite = sprite;
                image.PreserveAspect = true;
                // Lets the press through to the row's own button.
                image.RaycastTarget = false;
                left += ItemHeight * 0.8f;
            }
            var label = Child(item, "Text");
            var labelRect = label.GetComponent<RectTransform>()!;
            labelRect.StretchToParent();
            labelRect.OffsetMin = new Vector2(left, 0f);
            var text = label.AddComponent<UiText>();
            text.Text = Options[i].Text;
            text.FontSize = fontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.HorizontalOverflow = UiText.HorizontalWrapMode.Overflow;
            text.RaycastTarget = false;
        }
        // The rows must be laid out now, because the scroll position set next is worked out from
        // the content's size.
        LayoutRebuilder.ForceRebuildLayoutImmediate(contentRect);
        // Puts the chosen row at the top where possible: 12 options, 5 visible and value 3 give 1
        // - 3/7, three rows down. From value 7 on the result is 0, the very bottom.
        if (Options.Count > visible)
            scroll.VerticalNormalizedPosition = 1f - Math.Clamp(_value / (float)(Options.Count - visible), 0f, 1f);
    }

    /// <summary>Closes the list, if open.</summary>
    public void Hide()
    {
        if (_list is null)
            return;
        var list = _list;
        // Cleared before the teardown, so a nested call to Hide returns at once.
        _list = null;
        if (list.IsDestroyed)
            return;
        // Deactivated first so the list stops showing and taking presses without depending on when
        // Destroy takes effect.
        list.SetActive(false);
        Runtime.Destroy(list);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The list is a root object, not a child of this one, so it would stay on screen if it
        // were not closed here.
        Hide();
        base.OnDisable();
    }

    private void Set(int value, bool notify)
    {
        // With 4 options, 9 becomes 3 and -1 becomes 0; with no options the value is 0.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value)
        {
            // The index is the same but the option behind it may have changed, so the caption is
            // refreshed without an event.
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    private GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(Runtime, name, parent.Transform);
        go.AddComponent<RectTransform>();
        return go;
    }
}
