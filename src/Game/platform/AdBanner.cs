using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A simulated banner: a 320 by 50 strip (in the desktop window's pixels at its default size) at the
/// bottom centre of the safe area, above the windows but below a full-screen ad.
/// </summary>
public sealed class AdBanner : Component
{
    public const int SortingOrder = AdOverlay.SortingOrder - 1;

    /// <summary>The strip in design units of the 1080 by 1920 canvas: twice the 320 by 50 pixels of the 540 by 960 window.</summary>
    public static readonly Vector2 DesignSize = new(640f, 100f);

    private RectTransform _strip = null!;

    public bool IsShown => GameObject.ActiveSelf;

    public RectTransform Strip => _strip;

    public static AdBanner Create(Transform parent)
    {
        var root = new GameObject(parent.GameObject.Runtime, "AdBanner", parent);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        var banner = root.AddComponent<AdBanner>();
        banner.BuildLayout();
        return banner;
    }

    public void Show(bool show)
    {
        GameObject.SetActive(show);
        if (show)
            Place();
    }

    protected override void Update() => Place();

    /// <summary>Keeps the strip on the bottom edge of the safe area as the window changes.</summary>
    private void Place()
    {
        var canvas = GetComponent<Canvas>()!;
        var safe = Runtime.Screen.SafeArea;
        var scale = canvas.ScaleFactor <= 0f ? 1f : canvas.ScaleFactor;
        _strip.AnchoredPosition = new Vector2(0f, safe.Y / scale);
    }

    private void BuildLayout()
    {
        _strip = WindowLook.Rect(Transform, "Strip", DesignSize);
        _strip.AnchorMin = _strip.AnchorMax = new Vector2(0.5f, 0f);
        _strip.Pivot = new Vector2(0.5f, 0f);
        WindowLook.Sliced(_strip, WindowLook.Banner).RaycastTarget = true;
        var tag = WindowLook.Rect(_strip.Transform, "AdTag", new Vector2(70f, 40f));
        tag.AnchorMin = tag.AnchorMax = new Vector2(0f, 1f);
        tag.Pivot = new Vector2(0f, 1f);
        tag.AnchoredPosition = new Vector2(10f, -8f);
        WindowLook.Sliced(tag, WindowLook.Accent);
        var tagText = WindowLook.Stretched(tag.Transform, "Text").GameObject.AddComponent<UiText>();
        tagText.Text = "Ad";
        tagText.FontSize = 26f;
        tagText.FontStyle = FontStyle.Bold;
        tagText.Color = WindowLook.AccentInk;
        tagText.Alignment = TextAnchor.MiddleCenter;
        tagText.RaycastTarget = false;
        // Clear of the tag on the left.
        var line = WindowLook.Rect(_strip.Transform, "Text", new Vector2(DesignSize.X - 200f, DesignSize.Y));
        line.AnchoredPosition = new Vector2(40f, 0f);
        var text = line.GameObject.AddComponent<UiText>();
        text.Text = "Play " + WindowLook.GameName + " today";
        text.FontSize = WindowLook.SmallSize - 4f;
        text.Color = WindowLook.Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }
}
