/*
 * Builds a panel with a title and a single button in BuildLayout, which also ties that button to
 * OnClickAgain; AgainButton is unset until then.
 */
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A plain end-of-stage window whose one button starts the home scene again.</summary>
public sealed class WindowResultComplete : WindowBase
{
    public const string TitleKey = "window_result_complete_title";
    public const string AgainKey = "window_result_complete_again";

    public Button AgainButton { get; private set; } = null!;

    /// <summary>
    /// Does nothing when there is no App instance, and does not close the window itself.
    /// </summary>
    public void OnClickAgain() => App.Instance?.MainScene(false);

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        var panel = WindowLook.AddPanel(Transform);
        WindowLook.AddTitle(panel).GameObject.AddComponent<TextUiLocalizer>().SetText(TitleKey, "", "");
        var row = WindowLook.AddButtonRow(panel);
        AgainButton = WindowLook.AddButton(row.Transform, "Again", AgainKey, WindowLook.ButtonStyle.Primary, OnClickAgain);
    }
}
