using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>The shop's small builders on top of <see cref="HomeLook"/>: captions, price buttons, struck prices and popup frames.</summary>
internal static class ShopLook
{
    public static readonly Color Sale = new(0.86f, 0.2f, 0.24f);
    public static readonly Color Bonus = new(0.36f, 0.72f, 0.18f);
    public static readonly Color Video = new(0.35f, 0.62f, 0.98f);
    public static readonly Color Keys = new(0.62f, 0.45f, 0.95f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A localized caption filling its button.</summary>
    public static UiText Caption(Button button, string key, float size = WindowLook.BodySize, Color? color = null)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var text = HomeLook.Label(button.Transform, "Caption", rect.SizeDelta - new Vector2(20f, 10f), Center, Vector2.Zero, size, color ?? WindowLook.Ink);
        if (key.Length > 0)
            text.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
        return text;
    }

    /// <summary>A button inside the shop list: a drag that starts on it scrolls the list.</summary>
    public static UiCustomScrollRectButton ListButton(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, Color color, Action onClick)
    {
        var image = HomeLook.Card(parent, name, size, anchor, position, color);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<UiCustomScrollRectButton>();
        button.TargetGraphic = image;
        button.Transition = Selectable.TransitionType.Scale;
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A currency icon and an amount side by side, centred on the parent.</summary>
    public static UiText IconAmount(Transform parent, string name, Sprite? icon, Vector2 position, float size, out Image picture, Color? color = null)
    {
        var root = HomeLook.Place(parent, name, new Vector2(size * 6f, size * 1.3f), Center, position);
        picture = HomeLook.Picture(root.Transform, "Icon", icon, new Vector2(size * 1.2f, size * 1.2f), new Vector2(0f, 0.5f), new Vector2(size * 1.4f, 0f));
        return HomeLook.Label(root.Transform, "Amount", new Vector2(size * 3.9f, size * 1.3f), new Vector2(1f, 0.5f), new Vector2(-size * 2.05f, 0f), size, color ?? WindowLook.Ink, TextAnchor.MiddleLeft);
    }

    /// <summary>A muted price with a line through it.</summary>
    public static UiText Struck(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, float fontSize)
    {
        var text = HomeLook.Label(parent, name, size, anchor, position, fontSize, WindowLook.Muted);
        var strike = HomeLook.Card(text.Transform, "Strike", new Vector2(size.X * 0.7f, 5f), Center, Vector2.Zero, Sale with { A = 0.85f });
        strike.RaycastTarget = false;
        return text;
    }

    /// <summary>A popup frame over the backdrop, with its title and a close button at its top right.</summary>
    public static RectTransform Popup(WindowBase window, Vector2 size, out UiText title, Action onClose, Vector2? position = null)
    {
        WindowLook.AddBackdrop(window);
        var panel = HomeLook.Card(window.Transform, "Window", size, Center, position ?? Vector2.Zero, WindowLook.Panel);
        panel.RaycastTarget = true;
        var rect = panel.RectTransform;
        // A little under the page titles, so a long Russian name still fits one line, clear of the close button.
        title = HomeLook.Label(rect.Transform, "Title", new Vector2(size.X - 260f, 90f), Top, new Vector2(0f, -75f), 56f, WindowLook.Ink);
        HomeLook.Card(rect.Transform, "TitleRule", new Vector2(150f, 10f), Top, new Vector2(0f, -135f), WindowLook.Accent);
        var close = HomeLook.Button(rect.Transform, "Close", new Vector2(96f, 96f), new Vector2(1f, 1f), new Vector2(-70f, -70f), WindowLook.Secondary, onClose);
        Caption(close, "", WindowLook.TitleSize).Text = "\u00d7";
        return rect;
    }

    /// <summary>A row that lays reward tiles out from the middle.</summary>
    public static RectTransform TileRow(Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, float spacing = 18f) =>
        RewardTiles.Row(parent, name, size, anchor, position, spacing);
}
