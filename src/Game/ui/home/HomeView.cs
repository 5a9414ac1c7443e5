/*
 * Builds the home screen in code and keeps its texts in step with the player's profile. Build
 * creates the camera and an inactive root, adds the view, runs BuildLayout to create the widgets
 * and only then activates the root. BuildLayout fills the widget fields that the Refresh methods
 * write to, so it has to run before any of them. Start subscribes to the profile, language and
 * tick events and draws the first values. The tick event redraws just the energy card, while the
 * other events redraw everything from the current player, so no handler reads its event's data.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The plain home screen of the scene "home": the profile's level and experience, its four currencies,
/// the energy with the countdown to its next unit, the chosen stage, and a Play button that stays off
/// while battles are not in the game. It is replaced by the home window and its tabs when they are built.
/// </summary>
/// <remarks>Laid out in the 1080 by 1920 design units of the windows, below every window.</remarks>
public sealed class HomeView : Component
{
    /// <summary>The clear colour behind every scene of the meta-game.</summary>
    public static readonly Color Background = new(0.07f, 0.085f, 0.13f);

    /// <summary>
    /// Build gives this order to the view's canvas; a canvas meant to cover the home screen needs a
    /// higher one.
    /// </summary>
    public const int SortingOrder = -100;
    /// <summary>
    /// A key for LocalizationHelper.GetLocale, not display text; RefreshLevel appends the number to
    /// the translation.
    /// </summary>
    public const string LevelKey = "level";
    public const string ExperienceKey = "Experience";

    /// <summary>
    /// The array order is the left-to-right order of the chips. BuildCurrencies creates one text
    /// per entry and RefreshCurrencies walks the same array, so its dictionary lookups always find
    /// a text.
    /// </summary>
    private static readonly ProfilerWalletCurrencyType[] _currencies =
    [
        ProfilerWalletCurrencyType.Gold,
        ProfilerWalletCurrencyType.Crystals,
        ProfilerWalletCurrencyType.KeysUsual,
        ProfilerWalletCurrencyType.KeysRare,
    ];

    private readonly Dictionary<ProfilerWalletCurrencyType, UiText> _currencyTexts = [];
    /// <summary>
    /// This and the widget fields below stay null until BuildLayout assigns them, so the text
    /// properties throw if they are read earlier.
    /// </summary>
    private UiText _levelNumber = null!;
    private UiText _levelTitle = null!;
    private UiText _experienceText = null!;
    private RectTransform _experienceFill = null!;
    private UiText _energyText = null!;
    private UiText _energyTimer = null!;
    private Image _stagePicture = null!;
    private UiText _stageTitle = null!;
    private UiText _stageDescription = null!;
    private UiText _playText = null!;
    private Button _play = null!;

    /// <summary>The Play button; it stays off until battles are in the game.</summary>
    public Button PlayButton => _play;

    public string PlayText => _playText.Text;

    public string LevelText => _levelTitle.Text;

    public string ExperienceText => _experienceText.Text;

    public string EnergyText => _energyText.Text;

    public string EnergyTimerText => _energyTimer.Text;

    /// <summary>
    /// Throws KeyNotFoundException for a type that is not in _currencies, since only those types
    /// get a chip.
    /// </summary>
    public string CurrencyText(ProfilerWalletCurrencyType type) => _currencyTexts[type].Text;

    /// <summary>Builds the home scene: the camera and this view.</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        CreateCamera();
        var root = new GameObject("HomeView");
        // The root stays inactive while it is assembled, so the view does not become active before
        // BuildLayout has filled the fields that Start reaches through Refresh.
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = WindowLook.DesignSize;
        root.AddComponent<HomeView>().BuildLayout();
        root.SetActive(true);
    }

    /// <summary>The scene camera: it only clears to the meta-game's background.</summary>
    public static Camera CreateCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.ClearColor = Background;
        return camera;
    }

    /// <summary>The player-facing texts that have no entry in the text table yet, by language.</summary>
    public static string BattleComingSoon(SystemLanguage language) =>
        language == SystemLanguage.Russian ? "Битва скоро будет" : "Battle coming soon";

    protected override void Start()
    {
        // Owned by the view: each handle is released on the bus it was made on when the view goes, so a
        // teardown that has already destroyed the bus (the developer reset) never builds a new one.
        this.Subscribe<CurrencyChangeEvent>(OnCurrencyChange);
        this.Subscribe<ExperienceChangeEvent>(OnExperienceChange);
        this.Subscribe<LevelUpEvent>(OnLevelUp);
        this.Subscribe<EnergyChangeEvent>(OnEnergyChange);
        this.Subscribe<SecondsTickEvent>(OnSecondsTick);
        this.Subscribe<SettingsLanguageChangeEvent>(OnLanguageChange);
        // The events report only later changes, so the values that already exist are drawn once
        // here.
        Refresh();
    }

    /// <summary>Shows the profile as it is now.</summary>
    public void Refresh()
    {
        // IsExist is tested first so that App.Instance is not touched when there is no app, for
        // example during teardown. Without a player the method returns and the texts keep what
        // they last showed.
        var player = App.IsExist ? App.Instance?.Player : null;
        if (player is null)
            return;
        RefreshCurrencies(player);
        RefreshLevel(player);
        RefreshEnergy(player);
        RefreshStage(player);
        _playText.Text = BattleComingSoon(LocalizationHelper.Language);
    }

    private void OnCurrencyChange(CurrencyChangeEvent e) => Refresh();

    private void OnExperienceChange(ExperienceChangeEvent e) => Refresh();

    private void OnLevelUp(LevelUpEvent e) => Refresh();

    private void OnEnergyChange(EnergyChangeEvent e) => Refresh();

    private void OnLanguageChange(SettingsLanguageChangeEvent e) => Refresh();

    /// <summary>
    /// Runs on each tick and redraws the energy alone, because the countdown is the one part of the
    /// screen that changes with time and without a profile event.
    /// </summary>
    private void OnSecondsTick(SecondsTickEvent e)
    {
        if (App.IsExist && App.Instance?.Player is { } player)
            RefreshEnergy(player);
    }

    private void RefreshCurrencies(Core.Player player)
    {
        // Digits are grouped in the invariant style whatever the device culture: 12500 becomes
        // "12,500".
        foreach (var type in _currencies)
            _currencyTexts[type].Text = player.Wallet.Get(type).ToString("N0", CultureInfo.InvariantCulture);
    }

    private void RefreshLevel(Core.Player player)
    {
        // Player.Level counts from zero and the screen from one, so level 0 is shown as "1" in
        // both the ring and the title.
        var level = (player.Level + 1).ToString(CultureInfo.InvariantCulture);
        _levelNumber.Text = level;
        _levelTitle.Text = LocalizationHelper.GetLocale(LevelKey) + " " + level;
        var need = player.GetExperienceNeed();
        // A need of zero or less means there is no next level, so the bar is full and the division
        // is avoided. The cast to float keeps the fraction: 150 of 600 gives 0.25, a fill 155
        // units wide out of 620. The clamp keeps surplus experience from pushing the fill past the
        // bar.
        var fraction = need <= 0 ? 1f : Math.Clamp(player.Experience / (float)need, 0f, 1f);
        _experienceFill.SizeDelta = new Vector2(BarWidth * fraction, _experienceFill.SizeDelta.Y);
        // An empty bar hides the fill object instead of drawing a sliced image of zero width.
        _experienceFill.GameObject.SetActive(fraction > 0f);
        _experienceText.Text = need <= 0
            ? LocalizationHelper.GetLocale(ExperienceKey) + " MAX"
            : string.Create(CultureInfo.InvariantCulture, $"{LocalizationHelper.GetLocale(ExperienceKey)} {player.Experience} / {need}");
    }

    private void RefreshEnergy(Core.Player player)
    {
        var counter = player.Energy.Counter;
        // Without a counter both texts are cleared, so no values from an earlier refresh stay on
        // the card.
        if (counter is null)
        {
            _energyText.Text = "";
            _energyTimer.Text = "";
            return;
        }
        _energyText.Text = string.Create(CultureInfo.InvariantCulture, $"{counter.Current} / {counter.Max}");
        // A counter that is not running has no next unit to count down to, so "MAX" takes the
        // place of the clock.
        if (!counter.IsWork)
        {
            _energyTimer.Text = "MAX";
            return;
        }
        var left = counter.TimeLeft();
        // The moment of the next unit may already have passed when this runs; clamping to zero
        // keeps the clock at "00:00", as the custom format would otherwise print a negative span
        // without its sign.
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        // The hour field appears only from one full hour: 1 h 5 min 9 s gives "1:05:09", and 4 min
        // 5 s gives "04:05".
        var clock = left.TotalHours >= 1
            ? left.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture)
            : left.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
        _energyTimer.Text = "+1  " + clock;
    }

    private void RefreshStage(Core.Player player)
    {
        // The lookup may return null for the selected stage; title and description are then blank.
        // The picture is looked up separately by the stage number, and its image is disabled when
        // there is no sprite.
        var stage = StageProvider.Instance.GetItemWithNull(StageType.Usual, player.SelectedStage);
        _stagePicture.Sprite = SpriteHelper.GetStagePicture(player.SelectedStage);
        _stagePicture.Enabled = _stagePicture.Sprite is not null;
        _stageTitle.Text = stage is null ? "" : LocalizationHelper.GetLocale(stage.Id);
        _stageDescription.Text = stage is null ? "" : LocalizationHelper.GetLocale(stage.Id + "_description");
    }

    /// <summary>
    /// The common width of the cards; in the 1080-unit design it leaves a margin of 40 units on
    /// each side.
    /// </summary>
    private const float Width = 1000f;
    private const float BarWidth = 620f;

    private void BuildLayout()
    {
        // Created before the cards so that they lie over it. It takes no pointer hits, since it
        // covers the whole screen.
        var background = WindowLook.Stretched(Transform, "Background").GameObject.AddComponent<Image>();
        background.Color = Background;
        background.RaycastTarget = false;

        BuildCurrencies();
        BuildProfileCard();
        BuildEnergyCard();
        BuildStageCard();
        BuildPlayButton();
    }

    /// <summary>A rounded card anchored to the top centre, <paramref name="top"/> units below the top edge.</summary>
    private RectTransform Card(string name, float top, Vector2 size, Color color)
    {
        var rt = WindowLook.Rect(Transform, name, size);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        // The anchor and pivot are both on the top edge, so a positive distance down becomes a
        // negative Y. The callers stack cards by hand: the profile card starts at 190 and is 300
        // high, so it ends at 490, and the energy card starts at 520. Changing one height means
        // moving the cards below it.
        rt.AnchoredPosition = new Vector2(0f, -top);
        WindowLook.Sliced(rt, color);
        return rt;
    }

    /// <summary>
    /// Both anchors share one point, so the size is absolute and does not stretch with the parent;
    /// the position is an offset from that point.
    /// </summary>
    private static RectTransform Place(RectTransform parent, string name, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var rt = WindowLook.Rect(parent.Transform, name, size);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Labels ignore pointer hits, so the one on the Play card does not come between the pointer
    /// and the button's image.
    /// </summary>
    private static UiText Label(RectTransform parent, string name, Vector2 size, Vector2 anchor, Vector2 position, float fontSize, Color color, TextAnchor alignment, bool bold = false)
    {
        var text = Place(parent, name, size, anchor, position).GameObject.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The box is square, but the aspect is preserved, so a sprite that is not square is fitted
    /// instead of distorted.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, Sprite? sprite, float size, Vector2 anchor, Vector2 position)
    {
        var image = Place(parent, name, new Vector2(size, size), anchor, position).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private void BuildCurrencies()
    {
        const float chip = 235f;
        // Four chips of 235 take 940 of the 1000 units, and the remaining 60 make three gaps of
        // 20.
        const float gap = (Width - 4 * chip) / 3f;
        for (var i = 0; i < _currencies.Length; i++)
        {
            var type = _currencies[i];
            var rt = Card("Currency" + type, 40f, new Vector2(chip, 110f), WindowLook.Panel);
            // Replaces the centred position that Card set. With the pivot at the top centre, the
            // chip centres fall at -382.5, -127.5, 127.5 and 382.5, so the outer edges meet those
            // of the full-width cards at -500 and 500.
            rt.AnchoredPosition = new Vector2(-Width / 2f + chip / 2f + i * (chip + gap), -40f);
            Icon(rt, "Icon", SpriteHelper.GetCurrencyIcon(type), 80f, new Vector2(0f, 0.5f), new Vector2(55f, 0f));
            _currencyTexts[type] = Label(rt, "Amount", new Vector2(140f, 90f), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), 44f, WindowLook.Ink, TextAnchor.MiddleRight, bold: true);
        }
    }

    private void BuildProfileCard()
    {
        var card = Card("Profile", 190f, new Vector2(Width, 300f), WindowLook.Panel);
        var ring = Place(card, "LevelRing", new Vector2(220f, 220f), new Vector2(0f, 0.5f), new Vector2(160f, 0f));
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = WindowLook.RingSprite(Runtime);
        ringImage.Color = WindowLook.Accent;
        ringImage.RaycastTarget = false;
        _levelNumber = Label(ring, "Number", new Vector2(200f, 200f), new Vector2(0.5f, 0.5f), Vector2.Zero, 92f, WindowLook.Ink, TextAnchor.MiddleCenter, bold: true);

        // Half the width is added because the position refers to the middle of the label under a
        // centred pivot; the title, bar and experience text then share a left edge at 310.
        _levelTitle = Label(card, "LevelTitle", new Vector2(BarWidth, 80f), new Vector2(0f, 0.5f), new Vector2(310f + BarWidth / 2f, 70f), WindowLook.TitleSize, WindowLook.Ink, TextAnchor.MiddleLeft, bold: true);
        var bar = Place(card, "ExperienceBar", new Vector2(BarWidth, 44f), new Vector2(0f, 0.5f), new Vector2(310f + BarWidth / 2f, -10f));
        WindowLook.Sliced(bar, WindowLook.Secondary).Border = new Vector4(22f, 22f, 22f, 22f);
        _experienceFill = WindowLook.Rect(bar.Transform, "Fill", new Vector2(BarWidth, 44f));
        _experienceFill.AnchorMin = _experienceFill.AnchorMax = new Vector2(0f, 0.5f);
        // The left pivot and anchor keep the fill's left end fixed, so RefreshLevel can change the
        // width alone and the bar grows to the right.
        _experienceFill.Pivot = new Vector2(0f, 0.5f);
        _experienceFill.AnchoredPosition = Vector2.Zero;
        WindowLook.Sliced(_experienceFill, WindowLook.Accent).Border = new Vector4(22f, 22f, 22f, 22f);
        _experienceText = Label(card, "Experience", new Vector2(BarWidth, 60f), new Vector2(0f, 0.5f), new Vector2(310f + BarWidth / 2f, -80f), WindowLook.SmallSize, WindowLook.BodyInk, TextAnchor.MiddleLeft);
    }

    private void BuildEnergyCard()
    {
        var card = Card("Energy", 520f, new Vector2(Width, 170f), WindowLook.Panel);
        Icon(card, "Icon", DataReferences.Of(Runtime).SpriteData.EnergyIcon, 110f, new Vector2(0f, 0.5f), new Vector2(100f, 0f));
        // 190 is the wanted left edge and 200 is half the label's width; the countdown mirrors
        // this from the right with 60 and 180.
        _energyText = Label(card, "Value", new Vector2(400f, 100f), new Vector2(0f, 0.5f), new Vector2(190f + 200f, 0f), 68f, WindowLook.Ink, TextAnchor.MiddleLeft, bold: true);
        _energyTimer = Label(card, "Countdown", new Vector2(360f, 100f), new Vector2(1f, 0.5f), new Vector2(-60f - 180f, 0f), WindowLook.BodySize, WindowLook.Muted, TextAnchor.MiddleRight);
    }

    private void BuildStageCard()
    {
        var card = Card("Stage", 720f, new Vector2(Width, 760f), WindowLook.Panel);
        // The centre lies 290 below the card's top: a margin of 40 plus half the 500-unit height.
        var frame = Place(card, "Picture", new Vector2(Width - 80f, 500f), new Vector2(0.5f, 1f), new Vector2(0f, -40f - 250f));
        _stagePicture = frame.GameObject.AddComponent<Image>();
        _stagePicture.PreserveAspect = true;
        _stagePicture.RaycastTarget = false;
        _stageTitle = Label(card, "Title", new Vector2(Width - 80f, 80f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), WindowLook.TitleSize, WindowLook.Ink, TextAnchor.MiddleCenter, bold: true);
        _stageDescription = Label(card, "Description", new Vector2(Width - 120f, 110f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), WindowLook.SmallSize, WindowLook.BodyInk, TextAnchor.UpperCenter);
    }

    private void BuildPlayButton()
    {
        var rt = Card("Play", 1530f, new Vector2(Width, WindowLook.ButtonHeight + 20f), WindowLook.Secondary);
        // Card has already added this image through WindowLook.Sliced, so it is reused as the
        // button's graphic and raycasts are switched on for it explicitly.
        var image = rt.GameObject.GetComponent<Image>()!;
        image.RaycastTarget = true;
        _play = rt.GameObject.AddComponent<Button>();
        _play.TargetGraphic = image;
        // No code in this class turns this on again or connects a click handler; Refresh changes
        // only the label.
        _play.Interactable = false;
        _playText = Label(rt, "Label", new Vector2(Width - 40f, WindowLook.ButtonHeight), new Vector2(0.5f, 0.5f), Vector2.Zero, WindowLook.ButtonTextSize, WindowLook.Muted, TextAnchor.MiddleCenter, bold: true);
    }
}
