/*
 * Holds the caption keys that the dialogs' BuildLayout methods pass on for localization.
 */
namespace Duskwater.Ironvale;

/// <summary>Localization keys of the captions the dialog templates show.</summary>
public static class WindowDialogKeys
{
    public const string Ok = "button_ok";
    public const string Yes = "button_yes";
    /// <summary>
    /// Shared by the refusing buttons of WindowConfirm and WindowContinueGame.
    /// </summary>
    public const string No = "button_no";
    public const string Close = "button_close";
    public const string AgreementTitle = "window_agreement_title";
    public const string AgreementAccept = "window_agreement_accept";
    /// <summary>
    /// Used with the next key by WindowContinueGame, not by WindowConfirm as the prefix suggests.
    /// </summary>
    public const string ContinueTitle = "window_confirm_continue_title";
    public const string ContinueDescription = "window_confirm_continue_description";
    public const string ContinueButton = "window_continue_game_continue";
}
