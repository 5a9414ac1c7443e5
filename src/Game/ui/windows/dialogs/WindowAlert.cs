using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A message with a localized title and an OK button.</summary>
public sealed class WindowAlert : WindowBase
{
    private UiText _title = null!;

    public UiText Title => _title;

    /// <summary>The title becomes the localized text of the key, read now.</summary>
    public void Initialize(string titleKey) => _title.Text = LocalizationHelper.GetLocale(titleKey);

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _title = WindowLook.AddBody(panel, "Title");
        WindowLook.AddButton(WindowLook.AddButtonRow(panel).Transform, "Ok", WindowDialogKeys.Ok, WindowLook.ButtonStyle.Primary, Close);
    }
}
