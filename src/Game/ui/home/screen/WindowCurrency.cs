/*
 * Shows the player's level, experience, energy, gold and crystals in a bar that BuildLayout
 * assembles once. Start subscribes to the game's events, and their handlers call Refresh or one of
 * its parts, which read the current player and rewrite the texts and bar widths from scratch. No
 * amounts are cached here, so a missed event is made good by the next refresh. The second tick is
 * lighter and rewrites only the energy countdown. Clicks lead to the energy window or to the shop
 * page of WindowHome, and ShowFlyCurrency drops a short-lived amount from the energy icon.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The panel across the top of the home screen and the windows that ask for it: the level ring with
/// the experience bar, the energy bar with the time to the next point, gold and crystals. Gold and
/// crystals are shown net of the wallet's pending amounts, so that the coins flying in make the
/// counters catch up. It keeps its subscriptions while hidden and recomputes everything on each event.
/// </summary>
[WindowRole(WindowRole.CurrencyPanel)]
public sealed class WindowCurrency : WindowBase
{
    public const string UnlimitedEnergyBuff = "buff_start_game_unlimited_energy";
    public const string FlyItemTemplate = "Prefabs/Home/CurrencyFlyItem";
    public const float ExperienceBarWidth = 179.5f;
    public const float EnergyBarWidth = 236.57f;
    public const float Height = 200f;

    private RectTransform _root = null!;
    private UiText _expLevelValue = null!;
    private RectTransform _expBar = null!;
    private UiText _energyValue = null!;
    private Image _energyIcon = null!;
    private RectTransform _energyBar = null!;
    private UiText _energyTimerValue = null!;
    private UiText _crystalsValue = null!;
    private UiText _goldValue = null!;
    private Image _goldIcon = null!;
    /// <summary>
    /// Keeps Start from adding a second set of handlers, which would repeat the work of every
    /// event.
    /// </summary>
    private bool _subscribed;

    public Transform GoldIconTransform => _goldIcon.Transform;

    public Transform EnergyIconTransform => _energyIcon.Transform;

    public string LevelText => _expLevelValue.Text;

    public string GoldText => _goldValue.Text;

    public string CrystalsText => _crystalsValue.Text;

    public string EnergyText => _energyValue.Text;

    public string EnergyTimerText => _energyTimerValue.Text;

    public bool EnergyTimerShown => _energyTimerValue.GameObject.ActiveSelf;

    public float ExperienceBarFill => _expBar.SizeDelta.X;

    public float EnergyBarFill => _energyBar.SizeDelta.X;

    /// <summary>Buttons by name: "Energy", "Gold", "Crystals".</summary>
    public Button ButtonNamed(string name) => GetComponentsInChildren<Button>(true).Single(b => b.Name == name);

    public void Refresh()
    {
        RefreshEnergy();
        RefreshBlueExp();
        RefreshCurrency();
    }

    /// <summary>Drops <paramref name="val"/> from the energy icon; the currency type does not change what is shown.</summary>
    public void ShowFlyCurrency(ProfilerWalletCurrencyType type, int val)
    {
        _ = type;
        // Without a registered template there is nothing to drop, so the call ends quietly;
        // RegisterFlyItem has to have run for this runtime.
        if (Runtime.Resources.Load<Prefab>(FlyItemTemplate) is not { } template)
            return;
        var go = Runtime.Instantiate(template, _energyIcon.Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        var item = go.GetComponent<WindowCurrencyCurrencyFlyItem>()!;
        // The picture was already set by the template, so no sprite is passed.
        item.Initialize(null, val);
        // The item sinks to 80 units below the icon in 0.6 seconds and is destroyed on arrival, so
        // repeated calls do not pile up objects. Each call makes its own item, and several may
        // fall at once.
        go.Transform.TweenLocalMoveY(-80f, 0.6f).SetTarget(go.Transform).OnComplete(() => Runtime.Destroy(go));
    }

    public void OnClickEnergy()
    {
        Click();
        // The null continuation clears whatever an earlier caller left, because energy bought from
        // the panel has no play flow to resume.
        WindowManager.Instance?.Show<WindowBuyEnergy>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(null);
    }

    public void OnClickGold()
    {
        Click();
        // Scrolling needs the home window; when the manager has none, the click only makes its
        // sound.
        if (WindowManager.Instance?.Get<WindowHome>() is { } home)
            home.ScrollGold();
    }

    public void OnClickCrystals()
    {
        Click();
        if (WindowManager.Instance?.Get<WindowHome>() is { } home)
            home.ScrollCrystals();
    }

    protected override void OnShow(WindowManager.WindowSettings settings)
    {
        var screen = Runtime.Screen;
        // Moves the bar down by the height lost to the safe area: a screen 2400 high with a safe
        // area of 2280 gives an offset of -120. It is read on every show, and the height set by
        // the layout stays the same.
        _root.AnchoredPosition = new Vector2(0f, -(screen.Height - screen.SafeArea.Height));
        Refresh();
    }

    protected override void Start()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        this.Subscribe<InventoryChangeEvent>(_ => Refresh());
        this.Subscribe<LastAddedCurrencyChangeEvent>(_ => Refresh());
        this.Subscribe<CurrencyChangeEvent>(_ => Refresh());
        this.Subscribe<EnergyChangeEvent>(_ => Refresh());
        this.Subscribe<YellowExperienceChangeEvent>(_ => Refresh());
        this.Subscribe<ExperienceChangeEvent>(_ => Refresh());
        this.Subscribe<LevelUpEvent>(_ => Refresh());
        this.Subscribe<SecondsTickEvent>(_ => OnSecondTick());
        // A buff can change only the unlimited-energy display here, so the other parts are left
        // alone.
        this.Subscribe<BuffChangeEvent>(_ => RefreshEnergy());
        // Catches up with changes made before the handlers were in place.
        Refresh();
    }

    /// <summary>
    /// Every refresh goes through this, so the panel keeps its last values while there is no app or
    /// player.
    /// </summary>
    private static Core.Player? Player => App.IsExist ? App.Instance?.Player : null;

    private void RefreshBlueExp()
    {
        if (Player is not { } player)
            return;
        // Levels count from 0 in the profile and from 1 on screen, while the lookup below uses the
        // stored number.
        _expLevelValue.Text = (player.Level + 1).ToString(CultureInfo.InvariantCulture);
        var need = ExperienceProvider.Instance.GetExperienceLevel(player.Level)?.Experience ?? 0;
        // A level with no entry or no requirement shows a full bar, which also avoids dividing by
        // zero. Otherwise 50 of 200 experience gives 0.25, a width of 0.25 * 179.5 = 44.875.
        var fraction = need <= 0 ? 1f : Math.Clamp(player.Experience / (float)need, 0f, 1f);
        _expBar.SizeDelta = new Vector2(fraction * ExperienceBarWidth, _expBar.SizeDelta.Y);
    }

    private void RefreshCurrency()
    {
        if (Player is not { } player)
            return;
        var wallet = player.Wallet;
        // With 500 gold in the wallet and 120 still pending, the text reads 380, and it reaches
        // 500 once the pending amount is cleared. The floor of 0 covers a player who spends while
        // coins are pending.
        _goldValue.Text = Math.Max(0, wallet.Get(ProfilerWalletCurrencyType.Gold) - wallet.GetLastAdded(ProfilerWalletCurrencyType.Gold)).ToString(CultureInfo.InvariantCulture);
        _crystalsValue.Text = Math.Max(0, wallet.Get(ProfilerWalletCurrencyType.Crystals) - wallet.GetLastAdded(ProfilerWalletCurrencyType.Crystals)).ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshEnergy()
    {
        if (Player is not { } player || player.Energy.Counter is not { } counter)
            return;
        var unlimited = player.Buffs.IsBuffExist(UnlimitedEnergyBuff);
        // Energy can exceed its maximum, so the bar is clamped while the text is not: 25 of 20
        // fills the bar and reads "25 / 20". A maximum of 0 gives an empty bar, unlike the
        // experience bar.
        var fraction = counter.Max <= 0 ? 0f : Math.Clamp(counter.Current / (float)counter.Max, 0f, 1f);
        _energyBar.SizeDelta = new Vector2(fraction * EnergyBarWidth, _energyBar.SizeDelta.Y);
        _energyValue.Text = unlimited ? "∞" : string.Create(CultureInfo.InvariantCulture, $"{counter.Current} / {counter.Max}");
        // The countdown has a meaning only while energy is below its maximum and not unlimited.
        // Visibility is decided here, and the tick changes the text alone.
        _energyTimerValue.GameObject.SetActive(!unlimited && counter.Current < counter.Max);
        OnSecondTick();
    }

    private void OnSecondTick()
    {
        if (Player?.Energy.Counter is not { } counter)
            return;
        var left = counter.TimeLeft();
        // Only a positive time reaches FormatTimer, where a negative one would fall below
        // DateTime.MinValue and throw. Fractions are floored and whole days drop out, so 90061.7
        // seconds, which is 25 hours, 1 minute and 1 second, reads "01:01:01".
        _energyTimerValue.Text = counter.IsWork && left.TotalSeconds > 0
            ? FormatTimer(left)
            : "";
    }

    /// <summary>"HH:mm:ss" of a time left, hours wrapping at 24 as a time of day does.</summary>
    public static string FormatTimer(TimeSpan left) =>
        DateTime.MinValue.AddSeconds(Math.Floor(left.TotalSeconds)).ToString("HH:mm:ss", CultureInfo.InvariantCulture);

    private static void Click() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);

    internal void BuildLayout()
    {
        _root = WindowLook.Rect(Transform, "Root", new Vector2(0f, Height));
        // Anchored to both top corners with a zero width delta, the root follows the screen's
        // width and hangs from its top edge, which is why OnShow moves it with a negative Y.
        _root.AnchorMin = new Vector2(0f, 1f);
        _root.AnchorMax = new Vector2(1f, 1f);
        _root.Pivot = new Vector2(0.5f, 1f);
        _root.AnchoredPosition = Vector2.Zero;
        var back = _root.GameObject.AddComponent<Image>();
        back.Color = HomeLook.Bar;
        back.RaycastTarget = false;
        var shadow = _root.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, -10f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.35f);

        var left = new Vector2(0f, 0.5f);
        var ring = HomeLook.Picture(_root.Transform, "LevelRing", WindowLook.RingSprite(Runtime), new Vector2(150f, 150f), left, new Vector2(95f, 0f));
        ring.Color = HomeLook.Experience;
        _expLevelValue = HomeLook.Label(ring.Transform, "Level", new Vector2(130f, 130f), new Vector2(0.5f, 0.5f), Vector2.Zero, 60f, WindowLook.Ink);
        // The X offset adds half the bar's width to 190, giving 279.75, so a change to
        // ExperienceBarWidth moves the bar and its label together. The refresh code scales from
        // the same constant.
        _expBar = HomeLook.BarFill(_root.Transform, "ExperienceBar", new Vector2(ExperienceBarWidth, 26f), left, new Vector2(190f + ExperienceBarWidth / 2f, -40f), HomeLook.Experience);
        var levelLabel = HomeLook.Label(_root.Transform, "LevelLabel", new Vector2(ExperienceBarWidth, 50f), left, new Vector2(190f + ExperienceBarWidth / 2f, 12f), 34f, WindowLook.BodyInk, TextAnchor.MiddleLeft);
        levelLabel.GameObject.AddComponent<TextUiLocalizer>().SetText("level", "", "");

        var energy = HomeLook.Button(_root.Transform, "Energy", new Vector2(360f, 150f), left, new Vector2(565f, 0f), new Color(1f, 1f, 1f, 0.04f), OnClickEnergy);
        _energyIcon = HomeLook.Picture(energy.Transform, "EnergyIcon", DataReferences.Of(Runtime).SpriteData.EnergyIcon, new Vector2(92f, 92f), left, new Vector2(52f, 0f));
        _energyBar = HomeLook.BarFill(energy.Transform, "EnergyBar", new Vector2(EnergyBarWidth, 48f), left, new Vector2(108f + EnergyBarWidth / 2f, 18f), HomeLook.Energy);
        // The value has the same size and offset as the bar, so the digits stay centred on the
        // full track however short the fill is.
        _energyValue = HomeLook.Label(energy.Transform, "EnergyValue", new Vector2(EnergyBarWidth, 48f), left, new Vector2(108f + EnergyBarWidth / 2f, 18f), 34f, WindowLook.Ink);
        // The fill's end passes under the digits; a dark edge keeps them readable on the fill and on the track.
        var edge = _energyValue.GameObject.AddComponent<Outline>();
        edge.EffectColor = new Color(0f, 0f, 0f, 0.7f);
        edge.EffectDistance = new Vector2(2f, 2f);
        _energyTimerValue = HomeLook.Label(energy.Transform, "EnergyTimer", new Vector2(EnergyBarWidth, 40f), left, new Vector2(108f + EnergyBarWidth / 2f, -34f), 30f, WindowLook.Muted, bold: false);

        // The chips are 145 wide and their positions 155 apart, which leaves a gap of 10. Only the
        // gold icon is kept, since GoldIconTransform exposes it.
        var gold = Chip("Gold", DataReferences.Of(Runtime).SpriteData.GoldIcon, 832f, OnClickGold, out _goldValue);
        _goldIcon = gold;
        Chip("Crystals", DataReferences.Of(Runtime).SpriteData.CrystalsIcon, 987f, OnClickCrystals, out _crystalsValue);
    }

    private Image Chip(string name, Sprite? icon, float x, Action onClick, out UiText value)
    {
        var chip = HomeLook.Button(_root.Transform, name, new Vector2(145f, 150f), new Vector2(0f, 0.5f), new Vector2(x, 0f), HomeLook.Well, onClick);
        var image = HomeLook.Picture(chip.Transform, name + "Icon", icon, new Vector2(68f, 68f), new Vector2(0.5f, 1f), new Vector2(0f, -40f));
        value = HomeLook.Label(chip.Transform, name + "Value", new Vector2(142f, 48f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), 34f, WindowLook.Ink);
        return image;
    }

    /// <summary>Registers the drop's template: its energy picture and its amount.</summary>
    internal static void RegisterFlyItem(GameRuntime runtime)
    {
        if (runtime.Resources.HasTemplate(FlyItemTemplate))
            return;
        // The builder runs later with the runtime it is handed, so it reads sprites through rt and
        // captures nothing from this call.
        runtime.Resources.RegisterTemplate(FlyItemTemplate, (rt, parent) =>
        {
            var go = new GameObject(rt, "CurrencyFlyItem", parent);
            var rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(140f, 60f);
            var picture = HomeLook.Picture(rect.Transform, "Picture", DataReferences.Of(rt).SpriteData.EnergyIcon, new Vector2(50f, 50f), new Vector2(0f, 0.5f), new Vector2(25f, 0f));
            var title = HomeLook.Label(rect.Transform, "Title", new Vector2(90f, 60f), new Vector2(1f, 0.5f), new Vector2(-45f, 0f), 42f, WindowLook.Accent);
            // Bind hands over the two parts the component writes to or exposes; Initialize would
            // fail on a null title without it.
            go.AddComponent<WindowCurrencyCurrencyFlyItem>().Bind(picture, title);
            return go;
        });
    }
}
