/*
 * Draws one talent cell from two sources: the static record and the player's learned talent, which
 * is null until learned. Build creates the child elements and loads the colours, so a cell made
 * any other way cannot be refreshed. Initialize stores both sources and calls Refresh, which
 * redraws from what is stored without asking the profile again; a talent learned later shows up
 * only after another Initialize. The talents page flashes cells through ShowGlow during its roll,
 * and OnClick opens the popup, which holds a cell of its own.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One talent in the talents grid: its picture in the frame of its rarity and its level once learned,
/// a question mark while not, a lock where the grid has no talent; a learned one opens its popup.
/// </summary>
public sealed class WindowsHomeTalentButton : Component
{
    public const string UnavailableKey = "window_home_talent_talent_item_unavaliabe";
    public const string UnknownKey = "window_home_talent_talent_item_unknow";
    public const float Width = 220f;
    public const float Height = 270f;

    private Image _glow = null!;
    private Image _picture = null!;
    private Image _border = null!;
    private Image _lock = null!;
    private UiText _title = null!;
    private UiText _level = null!;
    private UiText _levelTitle = null!;
    private UiText _unKnow = null!;
    /// <summary>
    /// Indexed by the numeric value of the rarity. Refresh reads the second entry from the end, so
    /// the list needs at least two colours.
    /// </summary>
    private Color[] _rarityTextColor = [];
    /// <summary>
    /// Null both for a cell without a record and for a talent not learned yet; Talent tells the two
    /// apart.
    /// </summary>
    private Core.Talent? _coreTalent;

    public Static.Talent? Talent { get; private set; }

    public Core.Talent? CoreTalent => _coreTalent;

    /// <summary>
    /// Stays null when Build is called with withButton false.
    /// </summary>
    public Button Button { get; private set; } = null!;

    public string Title => _title.Text;

    public string Level => _level.Text;

    public bool LockShown => _lock.GameObject.ActiveSelf;

    public Color LockColor => _lock.Color;

    public bool PictureShown => _picture.GameObject.ActiveSelf;

    public Sprite? Border => _border.Sprite;

    public float GlowAlpha => _glow.Color.A;

    /// <summary>The colours of the texts by rarity; the unavailable lock takes the second-to-last.</summary>
    public IReadOnlyList<Color> RarityTextColors => _rarityTextColor;

    /// <summary>
    /// Null is a valid argument and makes the cell a locked one.
    /// </summary>
    public void Initialize(Static.Talent? talent)
    {
        Talent = talent;
        _coreTalent = talent is null ? null : ProfileContext.CurrentPlayer.Talents.GetTalent(talent.Id);
        Refresh();
    }

    public void Refresh()
    {
        // No record: this branch sets the whole locked look and returns, because the code below
        // needs the record's rarity and id.
        if (Talent is not { } talent)
        {
            _picture.GameObject.SetActive(false);
            _unKnow.GameObject.SetActive(false);
            _lock.GameObject.SetActive(true);
            _levelTitle.GameObject.SetActive(false);
            _title.Text = LocalizationHelper.GetLocale(UnavailableKey);
            _level.Text = "";
            // With five colours, ^2 is index 3.
            _lock.Color = _rarityTextColor[^2];
            _border.Sprite = SpriteHelper.GetAbilityRaritySlot(ItemRarity.Epic);
            return;
        }
        _lock.GameObject.SetActive(false);
        // Also stops a flash in progress, so a refresh during the page's roll cuts the glow short.
        ShowGlow(false, 0f);
        _border.Sprite = SpriteHelper.GetAbilityRaritySlot(talent.Rarity);
        _picture.Sprite = SpriteHelper.GetTalentPicture(talent);
        _title.Text = LocalizationHelper.GetLocale(talent.Id);
        if (_coreTalent is { } learned)
        {
            _picture.GameObject.SetActive(true);
            _unKnow.GameObject.SetActive(false);
            // Levels are stored from zero: a talent just learned at level 0 shows 1.
            _level.Text = string.Format(CultureInfo.InvariantCulture, "{0}", learned.Level + 1);
            _levelTitle.GameObject.SetActive(true);
        }
        else
        {
            _picture.GameObject.SetActive(false);
            _unKnow.GameObject.SetActive(true);
            _levelTitle.GameObject.SetActive(false);
            // Overwrites the name set above, so the name of an unlearned talent stays hidden.
            _title.Text = LocalizationHelper.GetLocale(UnknownKey);
            _level.Text = "";
        }
        // The clamp keeps an out-of-range rarity from throwing: with five colours, a rarity of 7
        // takes index 4.
        var color = _rarityTextColor[Math.Clamp((int)talent.Rarity, 0, _rarityTextColor.Length - 1)];
        _unKnow.Color = color;
        _levelTitle.Color = color;
        _level.Color = color;
    }

    /// <summary>With true, one flash of the glow lasting <paramref name="period"/>; with false, no glow.</summary>
    public void ShowGlow(bool state, float period)
    {
        // Ends the previous flash first; otherwise its fade would go on changing the alpha that
        // the new one animates.
        _glow.KillTweens();
        _glow.Color = Color.White.WithAlpha(0f);
        if (!state)
            return;
        var glow = _glow;
        // Half the period fades in and half fades out: a period of 0.25 gives 0.125 seconds each
        // way.
        _glow.TweenFade(1f, period / 2f).SetTarget(glow)
            .OnComplete(() =>
            {
                // The cell may be destroyed while the first half runs, so the image is checked
                // before the second tween starts on it.
                if (IsAlive(glow))
                    glow.TweenFade(0f, period / 2f).SetTarget(glow);
            });
    }

    public void OnClick()
    {
        // The sound comes before the check, so an unlearned or locked cell also clicks but opens
        // nothing.
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        if (_coreTalent is not { } talent)
            return;
        HomeWindowTemplates.RegisterAll(Runtime);
        WindowManager.Instance?.Show<WindowLearnTalent>()?.Initialize(talent);
    }

    internal static WindowsHomeTalentButton Build(Transform parent, string name, bool withButton = true)
    {
        var rt = WindowLook.Rect(parent, name, new Vector2(Width, Height));
        // The row of extra talents controls the size of its children and takes it from these
        // preferred values; the main grid sets its own cell size.
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = Width;
        element.PreferredHeight = Height;
        var button = rt.GameObject.AddComponent<WindowsHomeTalentButton>();
        var center = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        // Copies the shared colours into an array of this cell.
        button._rarityTextColor = [.. DataReferences.Of(parent.GameObject.Runtime).ColorsData.ItemRarityColors];
        // Larger than the cell by 40 each way, so a rim of 20 shows on every side; it stays
        // transparent until ShowGlow.
        button._glow = HomeLook.Card(rt.Transform, "Glow", new Vector2(Width + 40f, Height + 40f), center, Vector2.Zero, Color.White.WithAlpha(0f));
        var back = HomeLook.Card(rt.Transform, "Back", new Vector2(Width, Height), center, Vector2.Zero, HomeLook.Well);
        if (withButton)
        {
            back.RaycastTarget = true;
            button.Button = back.GameObject.AddComponent<Button>();
            button.Button.TargetGraphic = back;
            button.Button.Transition = Selectable.TransitionType.Scale;
            button.Button.PressedScale = 0.95f;
            button.Button.OnClick.AddListener(button.OnClick);
        }
        var frame = HomeLook.Place(rt.Transform, "Frame", new Vector2(150f, 150f), top, new Vector2(0f, -88f));
        // Has no sprite until Refresh sets one for a record, as with the border below.
        button._picture = HomeLook.Picture(frame.Transform, "Picture", null, new Vector2(114f, 114f), center, Vector2.Zero);
        button._unKnow = HomeLook.Label(frame.Transform, "Unknown", new Vector2(130f, 130f), center, Vector2.Zero, 84f, WindowLook.Ink);
        button._unKnow.Text = "?";
        button._lock = HomeLook.Picture(frame.Transform, "Lock", HomeLook.Icon("lock"), new Vector2(84f, 84f), center, Vector2.Zero);
        // The lock and the question mark share the frame; Refresh shows the one that applies.
        button._lock.GameObject.SetActive(false);
        button._border = HomeLook.Picture(frame.Transform, "Border", null, new Vector2(150f, 150f), center, Vector2.Zero);
        button._levelTitle = HomeLook.Label(rt.Transform, "LevelTitle", new Vector2(130f, 34f), new Vector2(0.5f, 0f), new Vector2(-22f, 86f), 26f, WindowLook.Ink, TextAnchor.MiddleRight, bold: false);
        // The localizer supplies this caption; Refresh only shows, hides and tints it.
        button._levelTitle.GameObject.AddComponent<TextUiLocalizer>().SetText(WindowItemInfo.LevelKey, "", "");
        button._level = HomeLook.Label(rt.Transform, "Level", new Vector2(70f, 34f), new Vector2(0.5f, 0f), new Vector2(84f, 86f), 30f, WindowLook.Ink, TextAnchor.MiddleLeft);
        button._title = HomeLook.Label(rt.Transform, "Title", new Vector2(Width - 8f, 64f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), 24f, WindowLook.BodyInk);
        return button;
    }
}
