/*
 * Reads the stored audio and language preferences into a page of controls and writes the player's
 * changes back. BuildLayout creates the controls and wires their handlers, so it has to run before
 * OnInitialize, which fills them from PlayerPrefsHelper. A press goes the other way: the handler
 * saves the new value and only then publishes an event through EventManager, so a subscriber that
 * reads the preference finds the new value. OnInitialize and SaveAudio share _tempAudioOff, which
 * tells loading a switch from pressing it.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The settings page, the last screen: the version, sound and music switches, the language (English and
/// Russian alternate), restoring purchases and the two pages of the maker's web site. Each change is
/// stored at once and announced on the bus; the audio and texts follow the announcements.
/// </summary>
public sealed class WindowHomeSettings : WindowHomeContent
{
    /// <summary>
    /// Joined to the version in code, without a localizer, so the prefix reads the same in both
    /// languages.
    /// </summary>
    public const string VersionPrefix = "Version ";
    public const string RestoreUnsupportedLog = "Warning: restoring purchases is not supported on ";

    private RectTransform _content = null!;
    private UiText _subTitle = null!;
    private UiCustomToggle _soundToggle = null!;
    private UiCustomToggle _musicToggle = null!;
    private UiText _language = null!;
    /// <summary>
    /// True only while OnInitialize copies the stored values into the switches; SaveAudio then
    /// leaves out the click sound, since nobody pressed anything.
    /// </summary>
    private bool _tempAudioOff;

    public UiCustomToggle SoundToggle => _soundToggle;

    public UiCustomToggle MusicToggle => _musicToggle;

    public string VersionText => _subTitle.Text;

    public string LanguageText => _language.Text;

    /// <summary>Buttons by name: "Language", "Restore", "Terms", "Privacy".</summary>
    public Button ButtonNamed(string name) => GetComponentsInChildren<Button>(true).Single(b => b.Name == name);

    public override void SetYOffset(float val) => SetTopOffset(_content, val);

    public void OnClickSound(bool state) => SaveAudio(PlayerPrefsType.SoundOn, state);

    public void OnClickMusic(bool state) => SaveAudio(PlayerPrefsType.MusicOn, state);

    public void OnClickLanguage()
    {
        Click();
        var language = PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.Language, SystemLanguage.English);
        // Both branches save and switch the localizer before they publish, so listeners find the
        // new language in place. A stored value other than these two matches neither branch, and
        // nothing is saved or published.
        if (language == SystemLanguage.English)
        {
            LocalizationHelper.ChangeLanguage(SystemLanguage.Russian);
            PlayerPrefsHelper.Save(PlayerPrefsType.Language, SystemLanguage.Russian);
            EventManager.Instance?.Publish(new SettingsLanguageChangeEvent());
        }
        else if (language == SystemLanguage.Russian)
        {
            PlayerPrefsHelper.Save(PlayerPrefsType.Language, SystemLanguage.English);
            LocalizationHelper.ChangeLanguage(SystemLanguage.English);
            EventManager.Instance?.Publish(new SettingsLanguageChangeEvent());
        }
        // The button's language name is set by OnInitialize, not by a localizer, so the page is
        // initialized again to show it. Without a Scroll there is nothing to pass to Initialize,
        // and OnInitialize runs directly.
        if (Scroll is { } scroll)
            Initialize(scroll);
        else
            OnInitialize();
    }

    /// <summary>No store platform of the desktop restores purchases, so the press is only logged.</summary>
    public void OnClickRestorePurchase() => Log.Info(RestoreUnsupportedLog + Runtime.App.Platform + ".");

    public void OnClickUa() => OpenSite(UrlHelper.TermsOfUseUrl);

    public void OnClickPp() => OpenSite(UrlHelper.PrivacyPolicyUrl);

    public void OnTransactionsRestored(bool result)
    {
        _ = result;
    }

    protected override void OnInitialize()
    {
        _subTitle.Text = VersionPrefix + Runtime.App.Version;
        // Raised before the switches are set, because a change of IsOn can reach SaveAudio through
        // the listener added in Switch. The finally lowers it even if loading throws; left up, it
        // would silence later presses on both switches.
        _tempAudioOff = true;
        try
        {
            SetToggle(_soundToggle, PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.SoundOn, true));
            SetToggle(_musicToggle, PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.MusicOn, true));
        }
        finally
        {
            _tempAudioOff = false;
        }
        var language = PlayerPrefsHelper.LoadOrDefault(PlayerPrefsType.Language, SystemLanguage.English);
        // Any stored language but Russian shows the English name, in line with the default used
        // when nothing is stored.
        _language.Text = LocalizationHelper.GetLocale(language == SystemLanguage.Russian ? "window_home_settings_language_russian" : "window_home_settings_language_english");
    }

    private static void SetToggle(UiCustomToggle toggle, bool value)
    {
        toggle.IsOn = value;
        // The art follows value changes only; a value that stays the same still needs its art.
        toggle.Enable?.SetActive(value);
        toggle.Disable?.SetActive(!value);
    }

    /// <summary>
    /// The event carries no value, so the save has to come first and a listener has to read the
    /// preference itself. A call made while the page loads also saves and publishes; it only skips
    /// the click.
    /// </summary>
    private void SaveAudio(PlayerPrefsType key, bool state)
    {
        if (!_tempAudioOff)
            Click();
        PlayerPrefsHelper.Save(key, state);
        EventManager.Instance?.Publish(new SettingsAudioChangeEvent());
    }

    private void OpenSite(string url)
    {
        Click();
        Runtime.App.OpenUrl(url);
    }

    private static void Click() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);

    internal override void BuildLayout()
    {
        // The rows and titles hang under this one rectangle from its top edge, so SetYOffset moves
        // them together by changing its top offset.
        _content = WindowLook.Stretched(Transform, "Content");
        var title = HomeLook.Label(_content.Transform, "Title", new Vector2(1000f, 100f), new Vector2(0.5f, 1f), new Vector2(0f, -290f), WindowLook.TitleSize, WindowLook.Ink);
        title.GameObject.AddComponent<TextUiLocalizer>().SetText("window_home_tab_settings", "", "");
        _subTitle = HomeLook.Label(_content.Transform, "Version", new Vector2(1000f, 60f), new Vector2(0.5f, 1f), new Vector2(0f, -370f), WindowLook.SmallSize, WindowLook.Muted, bold: false);

        _soundToggle = Switch("Sound", "sound", "window_home_settings_sound", 0, OnClickSound);
        _musicToggle = Switch("Music", "music", "window_home_settings_music", 1, OnClickMusic);
        var languageRow = Row("LanguageRow", "language", "window_home_settings_language", 2);
        var languageButton = HomeLook.Button(languageRow.Transform, "Language", new Vector2(330f, 110f), new Vector2(1f, 0.5f), new Vector2(-200f, 0f), WindowLook.Secondary, OnClickLanguage);
        _language = HomeLook.Label(languageButton.Transform, "Name", new Vector2(310f, 100f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);

        Wide("Restore", "window_home_settings_restore", 3, WindowLook.Secondary, OnClickRestorePurchase);
        Wide("Terms", "window_home_settings_terms", 4, WindowLook.Panel, OnClickUa);
        Wide("Privacy", "window_home_settings_privacy", 5, WindowLook.Panel, OnClickPp);
    }

    /// <summary>
    /// Rows are 170 apart, counted down from the top of the content: row 0 is at -500, row 2 at
    /// -840 and row 5 at -1350. Cards 150 high therefore leave a gap of 20, and the 130 high wide
    /// buttons a gap of 40.
    /// </summary>
    private static float RowY(int row) => -500f - row * 170f;

    private RectTransform Row(string name, string icon, string key, int row)
    {
        var card = HomeLook.Card(_content.Transform, name, new Vector2(940f, 150f), new Vector2(0.5f, 1f), new Vector2(0f, RowY(row)), WindowLook.Panel);
        HomeLook.Picture(card.Transform, "Icon", HomeLook.Icon(icon), new Vector2(100f, 100f), new Vector2(0f, 0.5f), new Vector2(85f, 0f));
        // The offset is the wanted left edge, 160, plus half the label's width of 420. The icon,
        // 100 wide and centred on 85, ends at 135, so 25 stay free between them; a new label width
        // needs a new half.
        var label = HomeLook.Label(card.Transform, "Label", new Vector2(420f, 100f), new Vector2(0f, 0.5f), new Vector2(160f + 210f, 0f), WindowLook.BodySize, WindowLook.Ink, TextAnchor.MiddleLeft);
        label.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
        return card.RectTransform;
    }

    /// <summary>
    /// Builds a row with a track at its right end and two pieces of art on it, one for each state.
    /// SetToggle later shows one and hides the other.
    /// </summary>
    private UiCustomToggle Switch(string name, string icon, string key, int row, Action<bool> onChange)
    {
        var card = Row(name + "Row", icon, key, row);
        var track = HomeLook.Card(card.Transform, name, new Vector2(180f, 96f), new Vector2(1f, 0.5f), new Vector2(-130f, 0f), WindowLook.Secondary);
        // The border is half the track's height of 96, as the knobs' 38 is half of 76; change a
        // size and its border together.
        track.Border = new Vector4(48f, 48f, 48f, 48f);
        track.RaycastTarget = true;
        var toggle = track.GameObject.AddComponent<UiCustomToggle>();
        toggle.TargetGraphic = track;
        var on = HomeLook.Card(track.Transform, "On", new Vector2(180f, 96f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.Accent);
        on.Border = track.Border;
        // The knob's centre lies 48 from the right end, which leaves a margin of 10 around its
        // radius of 38. The off knob mirrors it at the left end, where the bare track serves as
        // its background.
        var onKnob = HomeLook.Card(on.Transform, "Knob", new Vector2(76f, 76f), new Vector2(1f, 0.5f), new Vector2(-48f, 0f), WindowLook.Ink);
        onKnob.Border = new Vector4(38f, 38f, 38f, 38f);
        var off = HomeLook.Card(track.Transform, "Off", new Vector2(76f, 76f), new Vector2(0f, 0.5f), new Vector2(48f, 0f), WindowLook.Muted);
        off.Border = onKnob.Border;
        toggle.SetEnable(on.GameObject);
        toggle.SetDisable(off.GameObject);
        toggle.OnValueChanged.AddListener(v => onChange(v));
        return toggle;
    }

    private void Wide(string name, string key, int row, Color color, Action onClick)
    {
        var button = HomeLook.Button(_content.Transform, name, new Vector2(940f, 130f), new Vector2(0.5f, 1f), new Vector2(0f, RowY(row)), color, onClick);
        var label = HomeLook.Label(button.Transform, "Label", new Vector2(900f, 110f), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.BodySize, WindowLook.Ink);
        label.GameObject.AddComponent<TextUiLocalizer>().SetText(key, "", "");
    }
}
