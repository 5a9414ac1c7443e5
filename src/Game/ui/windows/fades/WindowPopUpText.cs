using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A titled text bubble at a screen position; a tap anywhere closes it. Closing resumes game time
/// whatever the settings it was shown with, then runs the close action.
/// </summary>
public sealed class WindowPopUpText : WindowBase
{
    private UiText _title = null!;
    private UiText _description = null!;
    private RectTransform _borderWindow = null!;
    private Action? _onClose;

    public UiText Title => _title;

    public UiText Description => _description;

    /// <summary>The bubble's object.</summary>
    public RectTransform Bubble => _borderWindow;

    /// <summary>Shows the texts as given (not keys) in the bubble placed at a world position (screen pixels for this window).</summary>
    public void Initialize(Vector3 position, string title, string description, Action? onClose)
    {
        Clear();
        _onClose = onClose;
        _title.Text = title ?? "";
        _description.Text = description ?? "";
        _borderWindow.Transform.Position = position;
    }

    /// <summary>Shows the texts in the bubble at the window's centre.</summary>
    public void Initialize(string title, string description, Action? onClose)
    {
        Initialize(Vector3.Zero, title, description, onClose);
        _borderWindow.Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnClose()
    {
        TimeManager.Instance?.SetPause(false);
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    internal void BuildLayout()
    {
        var catcher = WindowLook.AddBackdrop(this, Color.Clear);
        catcher.GameObject.AddComponent<Button>().OnClick.AddListener(Close);
        var bubble = WindowLook.AddPanel(Transform, 760f, 18f);
        _borderWindow = bubble;
        _title = WindowLook.Text(bubble, "Title", WindowLook.BodySize, WindowLook.Accent, bold: true);
        _description = WindowLook.Text(bubble, "Description", WindowLook.SmallSize, WindowLook.BodyInk, lineSpacing: 1.1f);
    }

    private void Clear()
    {
        _onClose = null;
        _title.Text = "";
        _description.Text = "";
    }
}
