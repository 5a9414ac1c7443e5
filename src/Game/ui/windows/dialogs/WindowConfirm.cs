using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A yes-or-no question with a localized title and description. Each answer runs its action first (when
/// one is given) and then closes the dialog, so a window the action opens stays open above.
/// </summary>
public sealed class WindowConfirm : WindowBase
{
    private UiText _description = null!;
    private UiText _title = null!;
    private Action? _onOk;
    private Action? _onCancel;

    public UiText Title => _title;

    public UiText Description => _description;

    public void Initialize(Action? onOk, Action? onCancel, string titleKey, string descriptionKey)
    {
        _onOk = onOk;
        _onCancel = onCancel;
        _description.Text = LocalizationHelper.GetLocale(descriptionKey);
        _title.Text = LocalizationHelper.GetLocale(titleKey);
    }

    public void OnClickOk()
    {
        _onOk?.Invoke();
        Close();
    }

    public void OnClickCancel()
    {
        _onCancel?.Invoke();
        Close();
    }

    protected override void OnClose()
    {
        _onOk = null;
        _onCancel = null;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddTitle(panel);
        _description = WindowLook.AddBody(panel);
        var row = WindowLook.AddButtonRow(panel);
        WindowLook.AddButton(row.Transform, "Cancel", WindowDialogKeys.No, WindowLook.ButtonStyle.Secondary, OnClickCancel);
        WindowLook.AddButton(row.Transform, "Ok", WindowDialogKeys.Yes, WindowLook.ButtonStyle.Primary, OnClickOk);
    }
}
