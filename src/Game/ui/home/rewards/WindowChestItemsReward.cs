/*
 * Shows a chest's roll and sells the next opening. BuildLayout creates the widgets, OnCreate then
 * adds the particle rig that needs them, and Initialize fills the window: it builds the tiles,
 * picks the key or the crystal button and starts the Appear routine. Appear hides the tiles and
 * buttons, reveals the tiles one after another and brings the buttons back at the end. The two buy
 * handlers look up the chest's pack again at the tap and hand the purchase to the player's shop.
 */
using System.Collections;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The contents of a chest just opened, revealed tile by tile on game time with a glow and a burst of
/// particles, then the offer to open another of the same kind: for a key of its kind when the wallet
/// holds one, else for crystals at the second-buy share of the chest pack's price. The roll is shown
/// before the profile is credited with it; the window grants nothing, every opening goes through the shop.
/// </summary>
public sealed class WindowChestItemsReward : WindowBase
{
    public const string TitleKey = "window_chest_items_reward_title";
    public const string AnotherOneKey = "window_chest_items_reward_another";

    /// <summary>The layer only the particle camera sees.</summary>
    public const int ParticlesLayer = 30;

    /// <summary>Where the particle camera and its burst live, far from every scene's own view.</summary>
    public static readonly Vector3 ParticlesPlace = new(0f, -5000f, 0f);

    /// <summary>
    /// Sits on its own object outside the window's hierarchy, so OnDestroy has to remove it
    /// separately.
    /// </summary>
    private RenderParticleUi _particleCamera = null!;
    private RectTransform _particleContainer = null!;
    private RectTransform _container = null!;
    private UiText _anotherOneTitle = null!;
    private RectTransform _buttonsContainer = null!;
    private Button _buyGoldButton = null!;
    private GameObject _buyGoldSaleButton = null!;
    private Button _buyKeysButton = null!;
    private UiText _buyGoldSalePriceTitle = null!;
    private UiText _buyGoldPriceTitle = null!;
    private UiText _buyKeysPriceTitle = null!;
    private Image _buyKeyIcon = null!;
    private Image _buyGoldIcon = null!;
    private Image _chestRare = null!;
    private Image _chestUsual = null!;
    private Image _chestGlow = null!;
    private RectTransform _itemAppearParticle = null!;
    private ParticleSystem _burst = null!;
    private Button _backButton = null!;
    private UiText _title = null!;
    private Static.Chest? _chest;
    /// <summary>
    /// Tiles in reveal order: the roll's items first, then its currencies. Appear enumerates this
    /// list across frames, so it must not change while the routine runs.
    /// </summary>
    private readonly List<WindowChestItemsRewardItem> _items = [];
    /// <summary>
    /// Handle of the latest reveal, null until the first Initialize. It is kept so that a refill or
    /// a close can stop a reveal that is still running.
    /// </summary>
    private Routine? _appear;

    public Static.Chest? Chest => _chest;

    public IReadOnlyList<WindowChestItemsRewardItem> Items => _items;

    public Button KeysButton => _buyKeysButton;

    public Button BuyButton => _buyGoldButton;

    public Button BackButton => _backButton;

    public GameObject ButtonsContainer => _buttonsContainer.GameObject;

    public GameObject Glow => _chestGlow.GameObject;

    public GameObject Particle => _itemAppearParticle.GameObject;

    public RenderParticleUi ParticleCamera => _particleCamera;

    /// <summary>The crystal price of another opening, as the buy button shows it.</summary>
    public string SalePrice => _buyGoldPriceTitle.Text;

    /// <summary>The chest pack's own crystal price, shown struck beside the sale price.</summary>
    public string FullPrice => _buyGoldSalePriceTitle.Text;

    public string KeysText => _buyKeysPriceTitle.Text;

    /// <summary>True while the tiles are being revealed.</summary>
    public bool IsRevealing => _appear is { IsDone: false, IsStopped: false };

    public void Initialize(Static.Chest chest, Static.ChestRewardContainer reward)
    {
        ArgumentNullException.ThrowIfNull(chest);
        ArgumentNullException.ThrowIfNull(reward);
        AudioManager.Instance?.PlayOneShot(SoundSet.OpenChest);
        // The old reveal has to stop before the list is cleared: it may be paused inside its loop
        // over _items, and a List changed during enumeration throws on the next step. It would
        // also go on to touch tiles destroyed below.
        StopRoutine(_appear);
        _items.Clear();
        _chestRare.GameObject.SetActive(false);
        _chestUsual.GameObject.SetActive(false);
        _chestGlow.GameObject.SetActive(false);
        _itemAppearParticle.GameObject.SetActive(false);
        RewardTiles.Clear(_container);
        _backButton.GameObject.SetActive(false);
        // Active while the price texts are filled and laid out below; Appear hides it again as its
        // first step.
        _buttonsContainer.GameObject.SetActive(true);
        _title.Text = LocalizationHelper.GetLocale(TitleKey);

        _chest = chest;
        foreach (var line in reward.ItemContainer)
        {
            // A name without an item record gets no tile, so the window can show fewer tiles than
            // the roll has lines.
            if (ItemHelper.GetItem(line.Name) is not { } item)
                continue;
            var tile = WindowChestItemsRewardItem.Build(_container.Transform);
            tile.Initialize(item, line.Amount);
            _items.Add(tile);
        }
        foreach (var line in reward.Currency)
        {
            var tile = WindowChestItemsRewardItem.Build(_container.Transform);
            // The tile takes an int, so a larger amount is capped instead of wrapped:
            // 3,000,000,000 shows as 2,147,483,647, where a bare cast would give -1,294,967,296.
            // Only the number on the tile is affected.
            tile.Initialize(line.Type, (int)Math.Min(int.MaxValue, line.Amount));
            _items.Add(tile);
        }

        // The branches below only switch things on, so everything is switched off first; otherwise
        // a refilled window could keep the button of the previous chest.
        _buyGoldButton.GameObject.SetActive(false);
        _buyGoldSaleButton.SetActive(false);
        _buyKeysButton.GameObject.SetActive(false);
        var kind = chest.Rarity;
        var keys = ChestRules.Keys(kind);
        // Keys take precedence: a single key is enough to hide the crystal offer, whatever the
        // crystal price is.
        if (keys >= 1)
        {
            _buyKeysButton.GameObject.SetActive(true);
            // Reads as keys held over keys needed: with three keys the button says 3/1.
            _buyKeysPriceTitle.Text = ShopPrices.Int(keys) + "/1";
            // The width of the text changes with the number, so the layout is rebuilt now rather
            // than left at the old width.
            LayoutRebuilder.ForceRebuildLayoutImmediate(_buyKeysPriceTitle.RectTransform);
            _buyKeyIcon.Sprite = SpriteHelper.GetCurrencyIcon(ChestRules.KeyOf(kind));
        }
        else if (ChestRules.CrystalEntry(ChestPack) is { } entry)
        {
            _buyGoldButton.GameObject.SetActive(true);
            _buyGoldSaleButton.SetActive(true);
            // The entry's full amount goes to the struck label and the reduced one to the button,
            // so the player sees both.
            _buyGoldSalePriceTitle.Text = ShopPrices.Int(entry.Amount);
            _buyGoldPriceTitle.Text = ShopPrices.Int(SecondPrice(entry));
            LayoutRebuilder.ForceRebuildLayoutImmediate(_buyGoldPriceTitle.RectTransform);
            _buyGoldIcon.Sprite = SpriteHelper.GetCurrencyIcon(entry.Type);
        }
        else
        {
            // Here neither buy button is shown, and the player can only leave by the back button
            // once the reveal is over.
            Log.Error("No crystal price for another chest of the pack " + (ChestPack?.Id ?? "(none)") + "; only keys can open it from here.");
        }
        _anotherOneTitle.Text = LocalizationHelper.GetLocale(AnotherOneKey);
        _anotherOneTitle.GameObject.SetActive(true);
        // Started last, because Appear reads _chest and _items, which must already describe the
        // new roll.
        _appear = StartRoutine(Appear());
    }

    /// <summary>Another opening for keys of the chest's kind; the shop refuses when the wallet holds too few.</summary>
    public void OnClickKeys()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // Before the first Initialize, or for a chest without a pack, the tap makes its sound and
        // buys nothing.
        if (_chest is null || ChestPack is not { } pack)
            return;
        ProfileContext.Current.Player?.Shop.BuyShopPack(pack, ChestRules.KeyCost(_chest.Rarity), false, 1f);
    }

    /// <summary>
    /// Another opening for crystals at the second-buy share of the pack's price. Short of crystals, the
    /// exchange window covers the shortfall and repeats this tap once its pack is bought.
    /// </summary>
    public void OnClickBuy()
    {
        // Pack, crystal entry and player are all required; if one is missing the tap does nothing.
        if (ChestPack is not { } pack || ChestRules.CrystalEntry(pack) is not { } entry || ProfileContext.Current.Player is not { } player)
            return;
        // With a price of 80 and 50 crystals in the wallet the shortfall is 30 and the exchange
        // opens; with 80 or more it is zero or negative and the purchase goes ahead.
        var shortfall = SecondPrice(entry) - player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
        if (shortfall > 0)
        {
            // Passing this same method as the callback makes the retry start from the top, so
            // pack, price and wallet are read afresh.
            ShopWindows.ShowExchangeCrystals(shortfall, OnClickBuy);
            return;
        }
        // The share passed here is the setting SecondPrice uses for the label and the shortfall;
        // keep them on the same setting, or the price shown and the share sent to the shop will
        // differ.
        player.Shop.BuyShopPack(pack, ChestRules.CrystalCost(entry), false, SettingsProvider.Instance.Settings.ChestSaleSecondBuy);
    }

    protected override void OnCreate()
    {
        // BuildParticles creates _particleCamera, so it must come before the next line, and it
        // adds an image to _itemAppearParticle, so BuildLayout must already have run.
        BuildParticles();
        _particleCamera.SetRectTransform(_particleContainer);
    }

    /// <summary>
    /// Without this the routine could go on playing sounds and moving the burst after the window
    /// has closed.
    /// </summary>
    protected override void OnClose() => StopRoutine(_appear);

    protected override void OnDestroy()
    {
        // The pattern also fails on null, so a window destroyed before OnCreate, or whose rig is
        // already gone, is skipped. The burst is a child of the rig and goes with it.
        if (_particleCamera is { IsDestroyed: false })
            Runtime.Destroy(_particleCamera.GameObject);
    }

    /// <summary>
    /// Looked up at each read instead of stored, so it follows _chest; null before Initialize or
    /// when the chest has no pack.
    /// </summary>
    private Static.ShopPack? ChestPack => _chest is null ? null : ShopHelper.GetChest(_chest);

    /// <summary>
    /// Shared by the button's label and the shortfall check, so the price compared with the wallet
    /// is the price shown.
    /// </summary>
    private static int SecondPrice(Static.CurrencyContainer entry) => Shop.SalePrice(entry.Amount, SettingsProvider.Instance.Settings.ChestSaleSecondBuy);

    /// <summary>
    /// Takes about 1 second plus 0.6 seconds per tile: with five tiles the buttons return after
    /// roughly 4 seconds. The waits are the points where a stop can cut it short.
    /// </summary>
    private IEnumerator Appear()
    {
        // Hidden for the whole reveal, so another opening cannot be bought from here until the
        // last tile is out.
        _buttonsContainer.GameObject.SetActive(false);
        // Every rarity other than Rare, and a missing chest too, gets the usual picture.
        var rare = _chest?.Rarity == ChestRarity.Rare;
        _chestRare.GameObject.SetActive(rare);
        _chestUsual.GameObject.SetActive(!rare);
        // Only the inner Root is hidden. The tile's own object stays active and keeps its cell in
        // the grid, so its position can be read before it is shown and the others do not shift as
        // tiles appear.
        foreach (var tile in _items)
            tile.Root.SetActive(false);
        yield return new WaitForSeconds(1f);

        AudioManager.Instance?.PlayOneShot(SoundSet.OpenChestAnimation);
        _chestGlow.GameObject.SetActive(true);
        foreach (var tile in _items)
        {
            AudioManager.Instance?.PlayOneShot(SoundSet.ContentOfChest);
            // Tiles are placed by a grid, so the canvases are brought up to date before the
            // position is read; otherwise the burst could go to where the tile was before layout.
            Runtime.Ui.UpdateCanvases();
            var at = tile.Transform.Position;
            // Only X and Y follow the tile; the depth is fixed.
            _itemAppearParticle.Transform.Position = new Vector3(at.X, at.Y, 200f);
            _itemAppearParticle.GameObject.SetActive(true);
            // Particles live up to 0.7 seconds but the next tile comes after 0.6, so some may
            // still be alive; the system is stopped before it is played again.
            _burst.Stop();
            _burst.Play();
            // The tile appears 0.4 seconds into the burst, and the burst's image stays 0.2 seconds
            // longer, so the two overlap.
            yield return new WaitForSeconds(0.4f);
            tile.Root.SetActive(true);
            yield return new WaitForSeconds(0.2f);
            _itemAppearParticle.GameObject.SetActive(false);
        }
        // Reached only when the reveal runs to its end, and the one place in this class that shows
        // the back button.
        _buttonsContainer.GameObject.SetActive(true);
        _backButton.GameObject.SetActive(true);
        yield return null;
    }

    /// <summary>The burst's own camera renders it into a texture that a raw image in the window shows.</summary>
    private void BuildParticles()
    {
        var rig = new GameObject(Runtime, "ChestParticles");
        rig.Transform.Position = ParticlesPlace;
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        // The mask has just the bit of ParticlesLayer set, so the emitter below must stay on that
        // layer or the camera will render nothing of it.
        camera.CullingMask = 1 << ParticlesLayer;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.Depth = -100f;
        var image = _itemAppearParticle.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Color = new Color(1f, 1f, 1f, 0f);
        _particleCamera = rig.AddComponent<RenderParticleUi>();
        _particleCamera.ParticlesCamera = camera;
        _particleCamera.TargetImage = image;

        var emitter = new GameObject(Runtime, "Burst", rig.Transform) { Layer = ParticlesLayer };
        emitter.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        _burst = emitter.AddComponent<ParticleSystem>();
        _burst.PlayOnAwake = false;
        _burst.Loop = false;
        _burst.Duration = 0.4f;
        // With no steady rate, particles come only from the single burst entry: 60 at time zero of
        // each play.
        _burst.RateOverTime = 0f;
        _burst.Bursts.Add(new ParticleBurst(0f, 60));
        _burst.StartLifetime = new FloatRange(0.35f, 0.7f);
        _burst.StartSpeed = new FloatRange(150f, 340f);
        _burst.StartSize = new FloatRange(22f, 44f);
        _burst.StartColor = WindowLook.Accent;
        _burst.Shape = ParticleShape.Sphere(10f);
    }

    /// <summary>
    /// Sets the widget fields that OnCreate and Initialize use without null checks, so it has to
    /// run before both.
    /// </summary>
    internal void BuildLayout()
    {
        // Darker than other popups: the roll stands alone, with no panel of its own.
        WindowLook.AddBackdrop(this, new Color(0.02f, 0.03f, 0.06f, 0.93f));
        var frame = HomeLook.Place(Transform, "Window", new Vector2(1000f, 1500f), ShopLook.Center, new Vector2(0f, -60f));
        _title = HomeLook.Label(frame.Transform, "Title", new Vector2(900f, 90f), ShopLook.Top, new Vector2(0f, -40f), WindowLook.TitleSize, WindowLook.Ink);

        _chestGlow = HomeLook.Picture(frame.Transform, "Glow", WindowLook.RingSprite(Runtime), new Vector2(520f, 520f), ShopLook.Top, new Vector2(0f, -330f));
        _chestGlow.Color = WindowLook.Accent with { A = 0.55f };
        // The usual and the rare chest share one spot; Appear activates exactly one of them.
        _chestUsual = HomeLook.Picture(frame.Transform, "ChestUsual", ChestRules.ClosedSprite(ChestRarity.Usual), new Vector2(360f, 360f), ShopLook.Top, new Vector2(0f, -330f));
        _chestRare = HomeLook.Picture(frame.Transform, "ChestRare", ChestRules.ClosedSprite(ChestRarity.Rare), new Vector2(360f, 360f), ShopLook.Top, new Vector2(0f, -330f));

        _container = HomeLook.Place(frame.Transform, "Rewards", new Vector2(920f, 440f), ShopLook.Center, new Vector2(0f, -40f));
        var grid = _container.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(WindowChestItemsRewardItem.Size, WindowChestItemsRewardItem.Size);
        grid.Spacing = new Vector2(24f, 24f);
        grid.ChildAlignment = TextAnchor.UpperCenter;

        _particleContainer = HomeLook.Place(Transform, "Particles", new Vector2(420f, 420f), ShopLook.Center, Vector2.Zero);
        // Both fields name the same rect, so moving the burst to a tile also moves the container
        // handed to the particle camera.
        _itemAppearParticle = _particleContainer;

        _buttonsContainer = HomeLook.Place(frame.Transform, "Buttons", new Vector2(920f, 300f), ShopLook.Bottom, new Vector2(0f, 330f));
        _anotherOneTitle = HomeLook.Label(_buttonsContainer.Transform, "AnotherOne", new Vector2(900f, 70f), ShopLook.Top, new Vector2(0f, -35f), WindowLook.BodySize, WindowLook.Accent);
        _buyKeysButton = HomeLook.Button(_buttonsContainer.Transform, "Keys", new Vector2(440f, 140f), ShopLook.Bottom, new Vector2(0f, 90f), ShopLook.Keys, OnClickKeys);
        _buyKeysPriceTitle = ShopLook.IconAmount(_buyKeysButton.Transform, "Price", null, Vector2.Zero, 60f, out _buyKeyIcon);
        // Takes the same place as the keys button, which works because Initialize shows at most
        // one of the two.
        _buyGoldButton = HomeLook.Button(_buttonsContainer.Transform, "Buy", new Vector2(440f, 140f), ShopLook.Bottom, new Vector2(0f, 90f), WindowLook.Accent, OnClickBuy);
        _buyGoldPriceTitle = ShopLook.IconAmount(_buyGoldButton.Transform, "Price", null, Vector2.Zero, 60f, out _buyGoldIcon, WindowLook.AccentInk);
        _buyGoldSalePriceTitle = ShopLook.Struck(_buttonsContainer.Transform, "FullPrice", new Vector2(200f, 60f), ShopLook.Bottom, new Vector2(330f, 90f), WindowLook.BodySize);
        // The struck price is a sibling of the buy button, not its child, so it has to be switched
        // on and off separately.
        _buyGoldSaleButton = _buyGoldSalePriceTitle.GameObject;

        _backButton = HomeLook.Button(frame.Transform, "Back", new Vector2(380f, 120f), ShopLook.Bottom, new Vector2(0f, 80f), WindowLook.Secondary, Close);
        ShopLook.Caption(_backButton, WindowDialogKeys.Close);
    }
}
