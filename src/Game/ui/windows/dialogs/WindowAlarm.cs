using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A message with a localized description and an OK button. Its close action runs however the alarm
/// closes, once, after the base close steps.
/// </summary>
public sealed class WindowAlarm : WindowBase
{
    private UiText _description = null!;
    private Action? _onClose;

    public UiText Description => _description;

    /// <summary>Stores the close action and shows the localized description.</summary>
    public void Initialize(Action? onClose, string descriptionKey)
    {
        _onClose = onClose;
        Initialize(descriptionKey);
    }

    /// <summary>Shows the localized description and keeps whatever close action is stored (none after a close).</summary>
    public void Initialize(string descriptionKey) => _description.Text = LocalizationHelper.GetLocale(descriptionKey);

    protected override void OnClose()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _description = WindowLook.AddBody(panel);
        WindowLook.AddButton(WindowLook.AddButtonRow(panel).Transform, "Ok", WindowDialogKeys.Ok, WindowLook.ButtonStyle.Primary, Close);
    }
}
