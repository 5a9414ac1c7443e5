using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A short dark banner across the screen that closes itself 1 s of game time after its last show; it
/// takes no touches. A show before the second is up replaces the text and restarts the second.
/// </summary>
public sealed class WindowBlackLineWarning : WindowBase
{
    public const float ShowSeconds = 1f;

    private UiText _title = null!;
    private DelayedCall? _closing;

    public UiText Title => _title;

    /// <summary>Shows the text (localized first when asked) and schedules the self-close anew.</summary>
    public void Initialize(string text, bool localize)
    {
        _title.Text = localize ? LocalizationHelper.GetLocale(text) : text ?? "";
        _closing?.Cancel();
        _closing = Invoke(Close, ShowSeconds);
    }

    internal void BuildLayout()
    {
        var line = WindowLook.Rect(Transform, "Line", new Vector2(0f, 170f));
        line.AnchorMin = new Vector2(0f, 0.5f);
        line.AnchorMax = new Vector2(1f, 0.5f);
        line.SizeDelta = new Vector2(0f, 170f);
        line.AnchoredPosition = new Vector2(0f, 260f);
        var band = line.GameObject.AddComponent<Image>();
        band.Color = WindowLook.Banner;
        band.RaycastTarget = false;
        _title = WindowLook.Stretched(line.Transform, "Title").GameObject.AddComponent<UiText>();
        _title.FontSize = WindowLook.BodySize;
        _title.FontStyle = FontStyle.Bold;
        _title.Color = WindowLook.Ink;
        _title.Alignment = TextAnchor.MiddleCenter;
        _title.RaycastTarget = false;
    }
}
