/*
 * Shows one reminder as a card on a screen-space canvas of its own. Create builds the whole object
 * tree while it is inactive, then activates it and sets the time at which it ends. From then on
 * Update watches the real-time clock, and both the timeout and a tap on the card end in Finish,
 * which destroys the root with everything under it.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A reminder shown while the game runs: a rounded card at the top of the screen, in the game's look,
/// with the game's name, the title and the text. It goes by itself after <see cref="ShowSeconds"/>
/// of real time, or when tapped.
/// </summary>
public sealed class NotificationToast : Component
{
    /// <summary>
    /// Two below the ad overlay, so a full-screen ad covers the toast.
    /// </summary>
    public const int SortingOrder = AdOverlay.SortingOrder - 2;
    public const float ShowSeconds = 5f;

    /// <summary>
    /// A moment on the RealtimeSinceStartup clock, not a remaining duration.
    /// </summary>
    private double _hideAt;

    public UiText Title { get; private set; } = null!;

    public UiText Text { get; private set; } = null!;

    public static NotificationToast Create(Transform parent, string title, string text)
    {
        var root = new GameObject(parent.GameObject.Runtime, "NotificationToast", parent);
        // Stays inactive until the canvas, scaler and texts are all in place.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        var toast = root.AddComponent<NotificationToast>();
        toast.BuildLayout(title, text);
        root.SetActive(true);
        // The field starts at 0, which Update would take as already past, so it must be set before
        // the first Update. A toast made at 12.0 s ends on the first frame at or after 17.0 s.
        toast._hideAt = toast.Runtime.Clock.RealtimeSinceStartup + ShowSeconds;
        return toast;
    }

    public void Finish()
    {
        // A tap, the timeout and the owner replacing the toast can each call this; a repeat call
        // does nothing.
        if (!IsDestroyed)
            Runtime.Destroy(GameObject);
    }

    protected override void Update()
    {
        if (Runtime.Clock.RealtimeSinceStartup >= _hideAt)
            Finish();
    }

    private void BuildLayout(string title, string text)
    {
        var card = WindowLook.Rect(Transform, "Card", new Vector2(WindowLook.PanelWidth, 260f));
        // Anchor and pivot at the top centre make the offset of -40 a gap below the screen's top
        // edge.
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 1f);
        card.Pivot = new Vector2(0.5f, 1f);
        card.AnchoredPosition = new Vector2(0f, -40f);
        WindowLook.Sliced(card, WindowLook.Panel).RaycastTarget = true;
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -10f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        card.GameObject.AddComponent<Button>().OnClick.AddListener(Finish);

        var accent = WindowLook.Rect(card.Transform, "Accent", new Vector2(12f, 200f));
        accent.AnchorMin = accent.AnchorMax = new Vector2(0f, 0.5f);
        accent.Pivot = new Vector2(0f, 0.5f);
        accent.AnchoredPosition = new Vector2(24f, 0f);
        WindowLook.Sliced(accent, WindowLook.Accent);

        // Each y is a line's top, measured down from the card's top: the lines span 26 to 76, 80
        // to 144 and 148 to 244 of the card's 260.
        Line(card, "App", WindowLook.GameName, WindowLook.SmallSize - 6f, WindowLook.Accent, bold: true, y: -26f, height: 50f);
        Title = Line(card, "Title", title, WindowLook.BodySize, WindowLook.Ink, bold: true, y: -80f, height: 64f);
        Text = Line(card, "Text", text, WindowLook.SmallSize, WindowLook.BodyInk, bold: false, y: -148f, height: 96f);
    }

    private static UiText Line(RectTransform card, string name, string value, float size, Color color, bool bold, float y, float height)
    {
        var rt = WindowLook.Rect(card.Transform, name, new Vector2(WindowLook.PanelWidth - 110f, height));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        // The line is 110 narrower than the card and shifted 20 right, leaving 75 on the left,
        // clear of the accent bar at 24 to 36, and 35 on the right.
        rt.AnchoredPosition = new Vector2(20f, y);
        var text = rt.GameObject.AddComponent<UiText>();
        text.Text = value;
        text.FontSize = size;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = TextAnchor.UpperLeft;
        // Lets a tap on the words reach the card's button.
        text.RaycastTarget = false;
        return text;
    }
}
