/*
 * Shows a localized text with an optional picture until it is closed. BuildLayout creates both
 * elements, so it must run before Initialize fills them.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A localized message with a picture and an OK button.</summary>
public sealed class WindowWarning : WindowBase
{
    private UiText _title = null!;
    private Image _picture = null!;

    public UiText Title => _title;

    public Image Picture => _picture;

    public void Initialize(string textKey, Sprite? picture)
    {
        _title.Text = LocalizationHelper.GetLocale(textKey);
        _picture.Sprite = picture;
        // An image without a sprite would still draw as a plain block, so null hides it; a later
        // call with a sprite shows it again.
        _picture.Enabled = picture is not null;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        _picture = WindowLook.AddPicture(panel, 260f);
        _title = WindowLook.AddBody(panel, "Title");
        WindowLook.AddButton(WindowLook.AddButtonRow(panel).Transform, "Ok", WindowDialogKeys.Ok, WindowLook.ButtonStyle.Primary, Close);
    }
}
