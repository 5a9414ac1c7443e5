using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The parts the battle's offer windows share: a fixed panel over the backdrop, captions with their
/// keys, buttons with an icon or a caption, and the reel: a masked window of one cell over a strip of
/// cells stacked one under the other, moved by its anchored y.
/// </summary>
internal static class BattleReelLook
{
    public static readonly Color Well = new(0.07f, 0.085f, 0.13f, 1f);

    /// <summary>The backdrop and a panel of a fixed size in the middle of the window.</summary>
    public static RectTransform Panel(WindowBase window, Vector2 size, Vector2? at = null)
    {
        WindowLook.AddBackdrop(window);
        var panel = WindowLook.Rect(window.Transform, "Panel", size);
        panel.AnchoredPosition = at ?? Vector2.Zero;
        WindowLook.Sliced(panel, WindowLook.Panel).RaycastTarget = true;
        var edge = panel.GameObject.AddComponent<Outline>();
        edge.EffectDistance = new Vector2(3f, 3f);
        edge.EffectColor = new Color(0.55f, 0.64f, 0.85f, 0.22f);
        return panel;
    }

    /// <summary>A caption at a point of the panel's top, its text from the key.</summary>
    public static UiText Caption(Transform parent, string name, string key, Vector2 size, Vector2 anchor, Vector2 at, float fontSize, Color color, bool bold = true)
    {
        var text = HomeLook.Label(parent, name, size, anchor, at, fontSize, color, bold: bold);
        if (key.Length > 0)
            text.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
        return text;
    }

    /// <summary>The title with the accent rule under it.</summary>
    public static UiText Title(RectTransform panel, string key, float fromTop = 90f)
    {
        var top = new Vector2(0.5f, 1f);
        var title = Caption(panel.Transform, "Title", key, new Vector2(panel.SizeDelta.X - 100f, 90f), top, new Vector2(0f, -fromTop), WindowLook.TitleSize, WindowLook.Ink);
        HomeLook.Card(panel.Transform, "TitleRule", new Vector2(150f, 10f), top, new Vector2(0f, -fromTop - 62f), WindowLook.Accent).RaycastTarget = false;
        return title;
    }

    /// <summary>A button with a caption from a key (empty key: the caption is filled by code).</summary>
    public static Button TextButton(Transform parent, string name, string key, Vector2 size, Vector2 anchor, Vector2 at, bool primary, Action onClick, out UiText caption)
    {
        var button = HomeLook.Button(parent, name, size, anchor, at, primary ? WindowLook.Accent : WindowLook.Secondary, onClick);
        caption = Caption(button.Transform, "Label", key, size - new Vector2(30f, 20f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.ButtonTextSize * 0.9f, primary ? WindowLook.AccentInk : WindowLook.Ink);
        return button;
    }

    /// <summary>A button with an icon on its left and a caption beside it.</summary>
    public static Button IconButton(Transform parent, string name, Sprite? icon, Vector2 size, Vector2 anchor, Vector2 at, bool primary, Action onClick, out UiText caption)
    {
        var button = HomeLook.Button(parent, name, size, anchor, at, primary ? WindowLook.Accent : WindowLook.Secondary, onClick);
        var iconSize = size.Y - 50f;
        HomeLook.Picture(button.Transform, "Icon", icon, new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f), new Vector2(iconSize / 2f + 24f, 0f));
        var width = size.X - iconSize - 60f;
        caption = HomeLook.Label(button.Transform, "Caption", new Vector2(width, size.Y - 30f), new Vector2(0f, 0.5f), new Vector2(iconSize + 40f + width / 2f, 0f), WindowLook.SmallSize + 4f, primary ? WindowLook.AccentInk : WindowLook.Ink);
        return button;
    }

    /// <summary>
    /// A reel: a dark well of <paramref name="size"/> whose mask shows what of the strip lies in it. The
    /// strip hangs from the well's top: with its anchored y at n cell heights, cell n fills the well.
    /// </summary>
    public static RectTransform Reel(Transform parent, string name, Vector2 size, out RectTransform strip)
    {
        var root = WindowLook.Rect(parent, name, size);
        var well = WindowLook.Stretched(root.Transform, "Well");
        WindowLook.Sliced(well, Well);
        well.GameObject.AddComponent<RectMask>();
        strip = WindowLook.Rect(well.Transform, "Strip", new Vector2(size.X, size.Y));
        strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.AnchoredPosition = Vector2.Zero;
        return root;
    }

    /// <summary>A new cell of the strip, the <paramref name="index"/>th from its top.</summary>
    public static RectTransform Cell(RectTransform strip, int index, Vector2 size)
    {
        var cell = WindowLook.Rect(strip.Transform, "Cell", size);
        cell.AnchorMin = cell.AnchorMax = new Vector2(0.5f, 1f);
        cell.Pivot = new Vector2(0.5f, 1f);
        cell.AnchoredPosition = new Vector2(0f, -index * size.Y);
        cell.Transform.LocalScale = Vector3.One;
        return cell;
    }

    /// <summary>A masked well scrolling sideways over a row of cards laid out from its left, padded all round.</summary>
    public static UiCustomScrollRect ScrollRow(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 at, int padding)
    {
        var view = HomeLook.Card(parent, name, size, anchor, at, HomeLook.Well);
        view.RaycastTarget = true;
        view.GameObject.AddComponent<RectMask>();
        var content = WindowLook.Rect(view.Transform, "Content", new Vector2(0f, size.Y));
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        row.Padding = new RectOffset(padding, padding, padding, padding);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<UiCustomScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        scroll.Vertical = false;
        return scroll;
    }

    public static float StripY(RectTransform strip) => strip.AnchoredPosition.Y;

    public static void SetStripY(RectTransform strip, float y) => strip.AnchoredPosition = new Vector2(strip.AnchoredPosition.X, y);

    /// <summary>Destroys every child at once, so a refill in the same frame counts only the new ones.</summary>
    public static void Clear(RectTransform container)
    {
        foreach (var child in container.Transform.Children.ToList())
            container.Runtime.DestroyImmediate(child.GameObject);
    }

    /// <summary>The seconds in a ring.</summary>
    public static UiText Ring(Transform parent, string name, float size, Vector2 anchor, Vector2 at, out GameObject root)
    {
        var ring = HomeLook.Picture(parent, name, WindowLook.RingSprite(parent.GameObject.Runtime), new Vector2(size, size), anchor, at);
        ring.Color = WindowLook.Accent;
        root = ring.GameObject;
        return HomeLook.Label(ring.Transform, "Seconds", new Vector2(size * 0.9f, size * 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.42f, WindowLook.Ink);
    }
}
