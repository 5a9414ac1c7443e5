using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The one look of every window, and the builders that lay a window out in it: a dark translucent
/// backdrop, a rounded panel with a bold title over an accent rule, body text, and large rounded
/// buttons. Sizes are design units of the 1080 by 1920 canvas (half of them are pixels in the
/// 540 by 960 desktop window).
/// </summary>
public static class WindowLook
{
    public static readonly Vector2 DesignSize = new(1080f, 1920f);

    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.74f);
    public static readonly Color Panel = new(0.12f, 0.145f, 0.215f, 0.98f);
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color BodyInk = new(0.8f, 0.84f, 0.92f);
    public static readonly Color Muted = new(0.58f, 0.63f, 0.74f);
    public static readonly Color Accent = new(0.98f, 0.66f, 0.22f);
    public static readonly Color AccentInk = new(0.16f, 0.1f, 0.04f);
    public static readonly Color Secondary = new(0.25f, 0.3f, 0.43f);
    public static readonly Color Banner = new(0.04f, 0.05f, 0.08f, 0.9f);

    /// <summary>The colour of links in texts: a calm blue that reads on the dark panels.</summary>
    public const string LinkHex = "#61ACCB";

    public const float PanelWidth = 940f;
    public const float PanelPadding = 64f;
    public const float TitleSize = 66f;
    public const float BodySize = 46f;
    public const float SmallSize = 38f;
    public const float ButtonTextSize = 52f;
    public const float ButtonHeight = 156f;
    public const string ClickSound = "click";
    public const string GameName = Product.Name;

    private const int CornerTexture = 96;
    private const float CornerRadius = 40f;

    public enum ButtonStyle
    {
        /// <summary>The answer the window is there for: accent colour.</summary>
        Primary,

        /// <summary>The other answers.</summary>
        Secondary,
    }

    /// <summary>A white rounded square made once per runtime; draw it sliced with <see cref="SliceBorder"/>.</summary>
    public static Sprite RoundedSprite(GameRuntime runtime) => Sprites.Of(runtime).Rounded;

    /// <summary>A white ring (a circle with a hole of two thirds its size), made once per runtime.</summary>
    public static Sprite RingSprite(GameRuntime runtime) => Sprites.Of(runtime).Ring;

    public static Vector4 SliceBorder => new(CornerRadius, CornerRadius, CornerRadius, CornerRadius);

    /// <summary>A child rect transform, centred in its parent, of the given size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(parent.GameObject.Runtime, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A child rect transform filling its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name)
    {
        var rt = Rect(parent, name, Vector2.Zero);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>The full-screen dark backdrop; it takes every touch, so nothing below reacts.</summary>
    public static Image AddBackdrop(WindowBase window, Color? color = null)
    {
        var image = Stretched(window.Transform, "Backdrop").GameObject.AddComponent<Image>();
        image.Color = color ?? Backdrop;
        return image;
    }

    /// <summary>
    /// A rounded panel centred in the window, its height fitted to the column of children it lays out
    /// (title, texts, pictures, a button row).
    /// </summary>
    public static RectTransform AddPanel(Transform parent, float width = PanelWidth, float spacing = 40f)
    {
        var panel = Rect(parent, "Panel", new Vector2(width, 600f));
        var image = Sliced(panel, Panel);
        var shadow = panel.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -14f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        image.RaycastTarget = true;
        var edge = panel.GameObject.AddComponent<Outline>();
        edge.EffectDistance = new Vector2(3f, 3f);
        edge.EffectColor = new Color(0.55f, 0.64f, 0.85f, 0.22f);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(PanelPadding, PanelPadding, PanelPadding, PanelPadding);
        column.Spacing = spacing;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return panel;
    }

    /// <summary>The game's name in large accent letters, centred at a height from the top of the window.</summary>
    public static UiText AddGameName(Transform parent, float fromTop)
    {
        var rt = Rect(parent, "GameName", new Vector2(1000f, 200f));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -fromTop);
        var name = rt.GameObject.AddComponent<UiText>();
        name.Text = GameName;
        name.FontSize = 128f;
        name.FontStyle = FontStyle.Bold;
        name.Color = Accent;
        name.Alignment = TextAnchor.MiddleCenter;
        name.RaycastTarget = false;
        var shadow = name.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -8f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        return name;
    }

    /// <summary>The bold window title with a short accent rule under it.</summary>
    public static UiText AddTitle(RectTransform panel, string name = "Title")
    {
        var title = Text(panel, name, TitleSize, Ink, bold: true);
        var rule = Rect(panel.Transform, "TitleRule", new Vector2(0f, 10f));
        rule.GameObject.AddComponent<LayoutElement>().PreferredHeight = 10f;
        var bar = Rect(rule.Transform, "Bar", new Vector2(150f, 10f));
        Sliced(bar, Accent);
        return title;
    }

    /// <summary>Centred body text of the panel.</summary>
    public static UiText AddBody(RectTransform panel, string name = "Description") => Text(panel, name, BodySize, BodyInk, bold: false, lineSpacing: 1.12f);

    /// <summary>A picture of fixed height in the panel's column, its proportions kept.</summary>
    public static Image AddPicture(RectTransform panel, float height, string name = "Picture")
    {
        var rt = Rect(panel.Transform, name, new Vector2(0f, height));
        rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var image = rt.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A row of equal buttons at the bottom of the panel.</summary>
    public static RectTransform AddButtonRow(RectTransform panel)
    {
        var row = Rect(panel.Transform, "Buttons", new Vector2(0f, ButtonHeight));
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = ButtonHeight;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 36f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        return row;
    }

    /// <summary>
    /// A large rounded button whose caption is the localized text of <paramref name="captionKey"/>
    /// (kept current by a <see cref="TextUiLocalizer"/>); a press plays the click sound, then runs
    /// <paramref name="onClick"/>.
    /// </summary>
    public static Button AddButton(Transform parent, string name, string captionKey, ButtonStyle style, Action onClick)
    {
        var rt = Rect(parent, name, new Vector2(400f, ButtonHeight));
        var image = Sliced(rt, style == ButtonStyle.Primary ? Accent : Secondary);
        image.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Selectable.TransitionType.Scale;
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(() => AudioManager.Instance?.PlayOneShot(ClickSound));
        button.OnClick.AddListener(onClick);
        var label = Stretched(rt.Transform, "Label").GameObject.AddComponent<UiText>();
        label.FontSize = ButtonTextSize;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = style == ButtonStyle.Primary ? AccentInk : Ink;
        label.RaycastTarget = false;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = MathF.Round(ButtonTextSize * 0.6f);
        label.GameObject.AddComponent<TextUiLocalizer>().SetText(captionKey, "", "");
        return button;
    }

    /// <summary>Text in the panel's column: centred, wrapped, sized by its lines.</summary>
    public static UiText Text(RectTransform parent, string name, float size, Color color, bool bold = false, float lineSpacing = 1f)
    {
        var text = Rect(parent.Transform, name, new Vector2(0f, size * 1.3f)).GameObject.AddComponent<UiText>();
        text.FontSize = size;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = TextAnchor.UpperCenter;
        text.LineSpacing = lineSpacing;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The rounded sprite drawn sliced in a colour.</summary>
    public static Image Sliced(RectTransform rt, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = RoundedSprite(rt.Runtime);
        image.Type = Image.ImageType.Sliced;
        image.Border = SliceBorder;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private sealed class Sprites
    {
        public required Sprite Rounded;
        public required Sprite Ring;

        public static Sprites Of(GameRuntime runtime) =>
            GameContext.Of(runtime).Part(static _ => new Sprites { Rounded = MakeRounded(CornerTexture, CornerRadius), Ring = MakeRing(128) });

        /// <summary>White, with edges smoothed over one pixel.</summary>
        private static Sprite MakeRounded(int size, float radius)
        {
            var texture = new Texture2D("window_rounded", size, size);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var px = x + 0.5f;
                    var py = y + 0.5f;
                    var cx = Math.Clamp(px, radius, size - radius);
                    var cy = Math.Clamp(py, radius, size - radius);
                    var distance = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(radius - distance + 0.5f)));
                }
            }
            return new Sprite(texture.Name, texture);
        }

        private static Sprite MakeRing(int size)
        {
            var texture = new Texture2D("window_ring", size, size);
            var outer = size / 2f - 1f;
            var inner = outer * 0.68f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f));
                    var a = Mathf.Clamp01(outer - d + 0.5f) * Mathf.Clamp01(d - inner + 0.5f);
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
                }
            }
            return new Sprite(texture.Name, texture);
        }
    }
}
