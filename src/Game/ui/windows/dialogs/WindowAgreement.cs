using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The consent to the terms of use and the privacy policy, shown at the first start. The description
/// carries the two pages as links; accepting stores the preference "Agreement", destroys the window and
/// continues the start-up.
/// </summary>
/// <remarks>
/// A tapped link opens only one of the two addresses built here from the site's address, and only over
/// https, through the platform's checked opener: the link ids come out of localized text, which must not
/// decide what the browser is sent to.
/// </remarks>
public sealed class WindowAgreement : WindowBase
{
    public const string DescriptionKey = "window_agreement_description";
    public const string TermsKey = "window_agreement_lua";
    public const string PrivacyKey = "window_agreement_pp";
    public const string TermsPath = "/terms-of-use";
    public const string PrivacyPath = "/privacy-policy";

    /// <summary>The preference that records the consent.</summary>
    public const string AgreementPreference = "Agreement";

    private Action? _onClick;
    private UiText _description = null!;

    public UiText Description => _description;

    /// <summary>The address of the terms-of-use page.</summary>
    public static string TermsAddress => UrlHelper.SiteUrl + TermsPath;

    /// <summary>The address of the privacy-policy page.</summary>
    public static string PrivacyAddress => UrlHelper.SiteUrl + PrivacyPath;

    /// <summary>Stores the continuation and builds the description with its two links.</summary>
    public void Initialize(Action? callback)
    {
        _onClick = callback;
        var terms = Link(TermsAddress, LocalizationHelper.GetLocale(TermsKey));
        var privacy = Link(PrivacyAddress, LocalizationHelper.GetLocale(PrivacyKey));
        // Placeholders are put in by hand: a stray brace in a translation must not break the window.
        _description.Text = LocalizationHelper.GetLocale(DescriptionKey).Replace("{0}", terms, StringComparison.Ordinal).Replace("{1}", privacy, StringComparison.Ordinal);
        _description.FontStyle = FontStyle.Normal;
    }

    /// <summary>Opens the page of the link under the pointer, if there is one.</summary>
    public void OnClickDescription()
    {
        var id = _description.FindLinkAt(Runtime.Ui.Events.Pointer.Position);
        if (id is not null)
            OpenLink(id);
    }

    /// <summary>Stores the consent, closes and destroys the window, then continues the start-up.</summary>
    public void OnClick()
    {
        Runtime.Preferences.SetString(AgreementPreference, "true");
        Runtime.Preferences.Save();
        WindowManager.Instance?.Close(this, true, true);
        var callback = _onClick;
        _onClick = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Opens a link id (spaces removed) when it names one of the two pages over https; anything else is
    /// refused with an error line. Returns whether the page was handed to the opener.
    /// </summary>
    internal bool OpenLink(string linkId)
    {
        var address = linkId.Replace(" ", "", StringComparison.Ordinal);
        var allowed = address == TermsAddress || address == PrivacyAddress;
        if (!allowed || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"Agreement link refused: \"{address}\" is not one of the game's pages.");
            return false;
        }
        return Runtime.App.OpenUrl(uri.AbsoluteUri);
    }

    internal void BuildLayout()
    {
        WindowLook.AddBackdrop(this);
        WindowLook.AddGameName(Transform, 380f);
        var panel = WindowLook.AddPanel(Transform);
        WindowLook.AddTitle(panel).GameObject.AddComponent<TextUiLocalizer>().SetText(WindowDialogKeys.AgreementTitle, "", "");
        _description = WindowLook.AddBody(panel);
        _description.RaycastTarget = true;
        var tap = _description.GameObject.AddComponent<Button>();
        tap.Transition = Selectable.TransitionType.None;
        tap.OnClick.AddListener(OnClickDescription);
        WindowLook.AddButton(WindowLook.AddButtonRow(panel).Transform, "Accept", WindowDialogKeys.AgreementAccept, WindowLook.ButtonStyle.Primary, OnClick);
    }

    /// <summary>A link whose id is the address and one space, around the coloured page name.</summary>
    private static string Link(string address, string text) => $"<link=\"{address} \"><color={WindowLook.LinkHex}>{text}</color></link>";
}
