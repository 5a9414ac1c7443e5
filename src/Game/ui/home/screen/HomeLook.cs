using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The home screen's colours, pictures and small builders, in the look of <see cref="WindowLook"/>:
/// rounded panels on the meta-game's dark blue, light bold numbers, accent for what the player can do.
/// </summary>
public static class HomeLook
{
    public const string Folder = "Graphics/Home/";

    /// <summary>The clear colour behind every scene of the meta-game.</summary>
    public static readonly Color Background = new(0.07f, 0.085f, 0.13f);

    public static readonly Color Bar = new(0.09f, 0.11f, 0.17f, 0.97f);
    public static readonly Color Well = new(0.05f, 0.06f, 0.1f, 0.9f);
    public static readonly Color Energy = new(0.32f, 0.72f, 0.23f);
    public static readonly Color Experience = new(0.35f, 0.62f, 0.98f);
    public static readonly Color Badge = new(0.86f, 0.2f, 0.24f);
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.35f);

    public static Sprite? Icon(string name) => Resources.Load<Sprite>(Folder + name);

    /// <summary>A child rectangle anchored at one point of its parent.</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        var rt = WindowLook.Rect(parent, name, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        return rt;
    }

    public static UiText Label(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var text = Place(parent, name, size, anchor, position).GameObject.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        // Russian words run long: a label shrinks to keep its words whole and inside its box rather than break them.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = MathF.Round(fontSize * 0.6f);
        return text;
    }

    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var image = Place(parent, name, size, anchor, position).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded card at one point of its parent.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Color color)
    {
        var rt = Place(parent, name, size, anchor, position);
        return WindowLook.Sliced(rt, color);
    }

    /// <summary>A button on a rounded card that shrinks a little while pressed.</summary>
    public static Button Button(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Color color, Action onClick)
    {
        var image = Card(parent, name, size, anchor, position, color);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Selectable.TransitionType.Scale;
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A bar of a fixed full width: a dark well with a coloured fill anchored left.</summary>
    public static RectTransform BarFill(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Color color)
    {
        var well = Place(parent, name, size, anchor, position);
        // The track is a dim shade of the fill, so an empty bar still reads as a bar rather than a dark oval.
        WindowLook.Sliced(well, color with { A = 0.3f }).Border = new Vector4(size.Y / 2f, size.Y / 2f, size.Y / 2f, size.Y / 2f);
        var fill = WindowLook.Rect(well.Transform, "Fill", size);
        fill.AnchorMin = fill.AnchorMax = new Vector2(0f, 0.5f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = Vector2.Zero;
        WindowLook.Sliced(fill, color).Border = new Vector4(size.Y / 2f, size.Y / 2f, size.Y / 2f, size.Y / 2f);
        return fill;
    }

    /// <summary>A red count badge at the upper right of its parent, hidden until shown.</summary>
    public static UiText CountBadge(Transform parent, out GameObject root, float size = 64f)
    {
        var image = Card(parent, "Notification", new Vector2(size, size), new Vector2(1f, 1f), new Vector2(-size * 0.2f, -size * 0.2f), Badge);
        image.Border = new Vector4(size / 2f, size / 2f, size / 2f, size / 2f);
        root = image.GameObject;
        var text = Label(image.Transform, "Count", new Vector2(size, size), new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.6f, WindowLook.Ink);
        root.SetActive(false);
        return text;
    }

    /// <summary>A page title in the pages' place under the currency panel.</summary>
    public static UiText PageTitle(Transform parent, string key)
    {
        var text = Label(parent, "Title", new Vector2(1000f, 110f), new Vector2(0.5f, 1f), new Vector2(0f, -300f), WindowLook.TitleSize, WindowLook.Ink);
        text.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
        return text;
    }

    /// <summary>The page of a part of the game still to come: its picture, its name and "coming soon".</summary>
    public static void PlainPage(Transform parent, string titleKey, string icon)
    {
        Picture(parent, "Picture", Icon(icon), new Vector2(260f, 260f), new Vector2(0.5f, 0.5f), new Vector2(0f, 160f));
        var title = Label(parent, "Title", new Vector2(1000f, 100f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText(titleKey, "", "");
        var soon = Label(parent, "ComingSoon", new Vector2(1000f, 70f), new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), WindowLook.BodySize, WindowLook.Muted, bold: false);
        soon.GameObject.AddComponent<TextUiLocalizer>().SetText(ComingSoonKey, "", "");
    }

    public const string ComingSoonKey = "window_home_coming_soon";

    /// <summary>A soft white ellipse, twice as wide as high, made once per runtime: the clouds behind the stages.</summary>
    public static Sprite CloudSprite(GameRuntime runtime) => GameContext.Of(runtime).Part(static _ => new Clouds()).Sprite;

    /// <summary>A cloud of the given size, its colour set by the stage it stands behind.</summary>
    public static Image Cloud(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var image = Picture(parent, name, CloudSprite(parent.GameObject.Runtime), size, new Vector2(0.5f, 0.5f), position);
        image.PreserveAspect = false;
        return image;
    }

    private sealed class Clouds
    {
        public readonly Sprite Sprite = Make(128, 64);

        private static Sprite Make(int w, int h)
        {
            var texture = new Texture2D("home_cloud", w, h);
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var dx = (x + 0.5f - w / 2f) / (w / 2f);
                    var dy = (y + 0.5f - h / 2f) / (h / 2f);
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    texture.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01((1f - d) * 2.5f)));
                }
            }
            return new Sprite(texture.Name, texture);
        }
    }

    private static ResourceStore Resources => GameContext.Current.Runtime.Resources;
}
