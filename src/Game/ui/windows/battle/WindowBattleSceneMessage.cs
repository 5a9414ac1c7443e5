using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A one-line banner that shows queued messages one after another, each for <see cref="MessageSeconds"/>
/// of game time in the order they were queued; the window closes after the last one.
/// </summary>
public sealed class WindowBattleSceneMessage : WindowBase
{
    public const float MessageSeconds = 2f;

    private UiText _title = null!;
    private readonly List<string> _quene = [];
    private bool _isActive;
    private DelayedCall? _end;

    public UiText Title => _title;

    /// <summary>The messages waiting, the one on screen first.</summary>
    public IReadOnlyList<string> Queue => _quene;

    public bool IsActive => _isActive;

    /// <summary>Queues the text; <paramref name="time"/> is not used.</summary>
    public void Initialize(float time, string text)
    {
        _ = time;
        ShowNext(text);
    }

    /// <summary>Queues the text; it shows at once when nothing is on screen.</summary>
    public void ShowNext(string text)
    {
        _quene.Add(text ?? "");
        if (_isActive)
            return;
        _title.Text = _quene[0];
        _isActive = true;
        _end = Invoke(EndMessage, MessageSeconds);
    }

    private void EndMessage()
    {
        _end = null;
        if (_quene.Count > 0)
            _quene.RemoveAt(0);
        if (_quene.Count == 0)
        {
            _title.Text = "";
            _isActive = false;
            Close();
            return;
        }
        _title.Text = _quene[0];
        _end = Invoke(EndMessage, MessageSeconds);
    }

    protected override void OnClose()
    {
        _end?.Cancel();
        _end = null;
        _quene.Clear();
        _isActive = false;
    }

    internal void BuildLayout()
    {
        // Low on the screen, clear of the titles of the choice windows and of the wave banner that follow a pick,
        // and tall enough for a three-line ability description.
        var banner = WindowLook.Rect(Transform, "Banner", new System.Numerics.Vector2(1000f, 230f));
        banner.AnchorMin = banner.AnchorMax = new System.Numerics.Vector2(0.5f, 0f);
        banner.AnchoredPosition = new System.Numerics.Vector2(0f, 300f);
        // It lies over the stick's area: touches go through it.
        WindowLook.Sliced(banner, WindowLook.Banner).RaycastTarget = false;
        var title = WindowLook.Stretched(banner.Transform, "Title");
        title.OffsetMin = new System.Numerics.Vector2(30f, 20f);
        title.OffsetMax = new System.Numerics.Vector2(-30f, -20f);
        _title = title.GameObject.AddComponent<UiText>();
        _title.FontSize = WindowLook.BodySize;
        _title.FontStyle = FontStyle.Bold;
        _title.Color = WindowLook.Ink;
        _title.Alignment = TextAnchor.MiddleCenter;
        _title.RaycastTarget = false;
        _title.ResizeTextForBestFit = true;
        _title.ResizeTextMinSize = MathF.Round(WindowLook.BodySize * 0.6f);
    }
}
