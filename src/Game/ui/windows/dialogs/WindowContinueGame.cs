/*
 * Asks whether to continue and runs the action of the button pressed. Initialize only stores the
 * two actions; the captions come from localizer components that BuildLayout attaches to the texts.
 * Both buttons end in Close, and OnClose then forgets the actions.
 */
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A continue-or-not question; each button runs its action first, then closes the dialog.</summary>
public sealed class WindowContinueGame : WindowBase
{
    private Action? _onClickContinue;
    private Action? _onClickClose;

    public void Initialize(Action continueClick, Action? onClose)
    {
        _onClickContinue = continueClick;
        // Runs only from the No button, despite the parameter's name; a close by other means drops
        // it without a call.
        _onClickClose = onClose;
    }

    public void OnClickContinue()
    {
        // Has to come before Close, because OnClose clears this field.
        _onClickContinue?.Invoke();
        Close();
    }

    public void OnClickNo()
    {
        _onClickClose?.Invoke();
        Close();
    }

    protected override void OnClose()
    {
        _onClickContinue = null;
        _onClickClose = null;
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        Localized(WindowLook.AddTitle(panel), WindowDialogKeys.ContinueTitle);
        Localized(WindowLook.AddBody(panel), WindowDialogKeys.ContinueDescription);
        var row = WindowLook.AddButtonRow(panel);
        WindowLook.AddButton(row.Transform, "No", WindowDialogKeys.No, WindowLook.ButtonStyle.Secondary, OnClickNo);
        WindowLook.AddButton(row.Transform, "Continue", WindowDialogKeys.ContinueButton, WindowLook.ButtonStyle.Primary, OnClickContinue);
    }

    private static void Localized(UiText text, string key) => text.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
}
