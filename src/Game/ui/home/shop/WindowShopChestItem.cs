/*
 * Keeps a chest tile in step with keys, free charges and time, and carries out the opening the
 * player taps. Build creates the widgets and stores the family id; Start resolves the pack from
 * it, calls Initialize and subscribes to the events that refill the tile. Initialize chooses the
 * button and starts the countdown, which RefreshTimer updates each second until the counter stops
 * and the tile is filled anew. The handlers read _pack, Type and _timerCounter, which Initialize
 * sets together, and leave the grant to Shop.BuyShopPack.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A chest of the shop page in its rarity frame. It offers the opening the player can make now: with
/// a key of its kind, free when its counter holds a charge (a usual chest after a video), else for
/// crystals; while the counter refills and no key is held it counts down to the next free chest.
/// Every opening goes through the shop; a video grants only on the answer to this tile's own request.
/// </summary>
public sealed class WindowShopChestItem : ShopTile
{
    /// <summary>
    /// WindowChest uses this key and NetworkErrorKey as well, so a change here shows in both
    /// places.
    /// </summary>
    public const string OpenFreeKey = "open_free";
    public const string OpenKey = "open";
    public const string TimerKey = "window_shop_chest_timer_title";
    public const string NetworkErrorKey = "window_alarm_network_error";
    public const string NeedCrystalsKey = "window_black_line_warning_need_crystals";

    /// <summary>
    /// The family id given by Build. It is kept beside _pack because Reresolve looks the family up
    /// again and may get another pack.
    /// </summary>
    private string _shopPackId = "";
    private UiText _title = null!;
    private Image _picture = null!;
    private Image _border = null!;
    private GameObject _adsContainer = null!;
    private UiText _adsTry = null!;
    private GameObject _buyContainer = null!;
    private UiText _buyPrice = null!;
    private UiText _buyCount = null!;
    private GameObject _openContainer = null!;
    private GameObject _keyContainer = null!;
    private UiText _key = null!;
    private Image _keyIcon = null!;
    private GameObject _timerContainer = null!;
    private UiText _timer = null!;
    /// <summary>
    /// Null unless SetSpecialHeader was called, hence the conditional accesses.
    /// </summary>
    private UiText? _specialHeader;
    private RectTransform _tutorialArrowContainer = null!;
    private NotificationDot _notificationDot = null!;
    private Static.ShopPack? _pack;
    private Core.TimeCounter? _timerCounter;
    // The countdown of a running chest timer, started over by each Initialize.
    private SubscriptionScope? _ticking;
    /// <summary>
    /// The one request whose answer may still grant a chest; null when none is awaited.
    /// </summary>
    private AdRequest? _adRequest;

    public ChestRarity Type { get; private set; }

    /// <summary>Where the tutorial puts its arrow.</summary>
    public RectTransform TutorialArrowContainer => _tutorialArrowContainer;

    public Static.ShopPack? Pack => _pack;

    public string ShopPackId => _shopPackId;

    public bool AdsShown => _adsContainer.ActiveSelf;

    public bool BuyShown => _buyContainer.ActiveSelf;

    public bool OpenShown => _openContainer.ActiveSelf;

    public bool KeyShown => _keyContainer.ActiveSelf;

    public bool TimerShown => _timerContainer.ActiveSelf;

    public bool KeyBadgeShown => _notificationDot.IsShown;

    public string TimerText => _timer.Text;

    public string KeyText => _key.Text;

    public string BuyPrice => _buyPrice.Text;

    public string AdsText => _adsTry.Text;

    /// <summary>True while this tile waits for the answer to its video.</summary>
    public bool WaitsForVideo => _adRequest is not null;

    public Button ViewButton { get; private set; } = null!;

    public Button AdsButton { get; private set; } = null!;

    public Button OpenButton { get; private set; } = null!;

    public Button KeyButton { get; private set; } = null!;

    public Button BuyButton { get; private set; } = null!;

    /// <summary>
    /// Repeats the fill with the pack already held; only Reresolve looks the family up again.
    /// </summary>
    public override void ReInitialize()
    {
        if (_pack is not null)
            Initialize(_pack);
    }

    /// <summary>
    /// Fills the whole tile for a pack and can run any number of times. After the common parts the
    /// choice goes key, free charge, crystals, and the first that applies ends the method.
    /// </summary>
    public void Initialize(Static.ShopPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        // Everything goes off first, since the code below only switches on what applies now.
        _timerContainer.SetActive(false);
        _adsContainer.SetActive(false);
        _buyContainer.SetActive(false);
        _keyContainer.SetActive(false);
        _openContainer.SetActive(false);
        _specialHeader?.GameObject.SetActive(false);

        _pack = pack;
        _title.Text = LocalizationHelper.GetLocale(pack.Id);
        var price = ChestRules.CrystalEntry(pack);
        Type = ChestRules.KindOf(pack);
        var keys = ChestRules.Keys(Type);
        // The count is a 64-bit number and the badge takes an int: 5000000000 keys show as
        // 2147483647 instead of wrapping.
        _notificationDot.Show(keys > 0, (int)Math.Min(keys, int.MaxValue));
        _picture.Sprite = SpriteHelper.GetShopPackSprite(pack);
        _border.Sprite = SpriteHelper.GetChestRarityBorderByType(Type);
        _title.Color = DataReferences.Of(Runtime).ColorsData.GetChestRarityColor(Type);
        _timerCounter = ChestRules.Counter(Type);
        // Checked before the keys and the charge, so a pack without a crystal price hides the tile
        // even when another opening would be possible.
        if (price is null)
        {
            Log.Error("no price" + pack.Id);
            GameObject.SetActive(false);
            return;
        }

        var counter = _timerCounter;
        // The countdown needs a running counter with time left and no key in hand; with a key
        // there is nothing to wait for.
        if (counter is not null && counter.IsWork && counter.TimeLeft().TotalSeconds > 0 && keys <= 0)
        {
            _timerContainer.SetActive(true);
            // The scope is created once, owned by the tile and cleared before each use, so
            // repeated fills do not pile up tick handlers.
            var ticking = _ticking ??= Own(new SubscriptionScope());
            ticking.Clear();
            ticking.Subscribe<SecondsTickEvent>(_ => RefreshTimer());
            // Fills the text at once; otherwise it would stay stale until the next tick.
            RefreshTimer();
        }

        // One key is enough. The header belongs to the rare chest only, and returning here keeps
        // the free and crystal buttons hidden.
        if (keys >= 1)
        {
            _specialHeader?.GameObject.SetActive(Type == ChestRarity.Rare);
            _keyContainer.SetActive(true);
            _key.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", keys, 1);
            _keyIcon.Sprite = SpriteHelper.GetCurrencyIcon(ChestRules.KeyOf(Type));
            return;
        }
        // With a charge in hand a rare chest shows the direct button, and another kind shows the
        // video button.
        if (ChestRules.HasCharge(counter))
        {
            if (Type == ChestRarity.Rare)
            {
                _openContainer.SetActive(true);
            }
            else
            {
                _adsContainer.SetActive(true);
                _adsTry.Text = LocalizationHelper.GetLocale(OpenFreeKey);
            }
            return;
        }
        // Reached with neither key nor charge, so this button can stand together with the
        // countdown: pay now or wait.
        _buyContainer.SetActive(true);
        _buyPrice.Text = ShopPrices.Int(price.Amount);
        _buyCount.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}x", LocalizationHelper.GetLocale(OpenKey), 1);
    }

    /// <summary>
    /// Passes the kind, not the pack: the detail window resolves its own pack from it.
    /// </summary>
    public void OnClickView()
    {
        Click();
        ShopWindows.ShowChest(Type);
    }

    public void OnClickOpen()
    {
        Click();
        if (Type != ChestRarity.Rare)
            return;
        var counter = _timerCounter;
        // Extract takes the charge and reports whether it could; the shop is called only on
        // success, with no cost because the charge is the payment.
        if (ChestRules.HasCharge(counter) && counter!.Extract(1))
            Shop?.BuyShopPack(_pack, null, false, 1f);
    }

    /// <summary>
    /// A rare chest needs no video here: its charge is taken and the chest bought at once, or the
    /// alarm is shown. Other kinds ask for the network time first, and only its success starts the
    /// video.
    /// </summary>
    public void OnClickAds()
    {
        Click();
        if (Type == ChestRarity.Rare)
        {
            if (_timerCounter is null)
                return;
            if (!_timerCounter.Extract(1))
                NetworkError();
            else
                Shop?.BuyShopPack(_pack, null, false, 1f);
            return;
        }
        NetworkManager.Instance?.GetTime(_ => RequestVideo(), NetworkError, false);
    }

    /// <summary>
    /// The key's cost is handed to the shop with the pack, and the tile refills when the wallet's
    /// change event comes.
    /// </summary>
    public void OnClickKeys()
    {
        Click();
        Shop?.BuyShopPack(_pack, ChestRules.KeyCost(Type), false, 1f);
    }

    public void OnClickBuy()
    {
        Click();
        var price = ChestRules.CrystalEntry(_pack);
        // Comparing with true makes a missing player count as too few crystals, so that case also
        // takes the path below.
        if (price is not null && ProfileContext.Current.Player?.Wallet.Has(ProfilerWalletCurrencyType.Crystals, price.Amount) == true)
        {
            Shop?.BuyShopPack(_pack, ChestRules.CrystalCost(price), false, 1f);
            return;
        }
        // Unlike the detail window, the tile opens no exchange and keeps no continuation: after
        // getting crystals the player has to tap again.
        WindowManager.Instance?.Get<WindowCurrency>()?.OnClickCrystals();
        WindowManager.Instance?.Show<WindowBlackLineWarning>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(NeedCrystalsKey, true);
    }

    protected override void Start()
    {
        // The subscriptions come after this lookup, so a tile without a pack hides itself and
        // listens to nothing.
        _pack = ShopHelper.GetShopPack(_shopPackId);
        if (_pack is null)
        {
            HideForMissingPack(_shopPackId);
            return;
        }
        Initialize(_pack);
        // The family is looked up again here, because opening a chest may change which pack it
        // yields.
        this.Subscribe<OpenChestEvent>(_ => Reresolve());
        this.Subscribe<ShopBuyShopPackEvent>(e =>
        {
            // Compared by reference: only a purchase of the very pack object this tile holds
            // refills it.
            if (ReferenceEquals(e.ShopPack, _pack))
                Initialize(_pack);
        });
        // Keys are currencies, so a change in the wallet can swap the key button for another
        // opening or back.
        this.Subscribe<CurrencyChangeEvent>(_ => ReInitialize());
    }

    protected override void OnDestroy() => _adRequest = null;

    private static Shop? Shop => ProfileContext.Current.Player?.Shop;

    private static void Click() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);

    private static void NetworkError() => WindowManager.Instance?.Show<WindowAlarm>()?.Initialize(NetworkErrorKey);

    /// <summary>
    /// When the lookup finds nothing, the tile keeps its current pack and look.
    /// </summary>
    private void Reresolve()
    {
        if (ShopHelper.GetShopPack(_shopPackId) is { } pack)
            Initialize(pack);
    }

    private void RequestVideo()
    {
        // The network answer may arrive after the tile was destroyed, or while the profile has no
        // advertisement service; both end here.
        if (IsDestroyed || ProfileContext.Current.Advertisement is not { } ads)
            return;
        // The callback captures this variable, so it must exist before the call. An answer given
        // during the call sees null and grants nothing.
        AdRequest? request = null;
        request = ads.RequestRewardedVideo(ChestRules.AdSourceOf(Type), "", shown => OnVideoCompleted(request, shown));
        // Storing a finished request would leave WaitsForVideo true with no answer to come.
        if (!request.IsCompleted)
            _adRequest = request;
    }

    /// <summary>Only the answer to the latest request of this tile counts; an older or cancelled one ends its wait with nothing.</summary>
    private void OnVideoCompleted(AdRequest? request, bool shown)
    {
        if (request is null || !ReferenceEquals(request, _adRequest))
            return;
        // Cleared before the outcome is looked at, so the wait ends even when the video was not
        // shown, and a second answer is rejected above.
        _adRequest = null;
        if (!shown || _timerCounter is null)
            return;
        // The charge may have gone while the video played; then the alarm appears and no chest is
        // bought.
        if (!_timerCounter.Extract(1))
        {
            NetworkError();
            return;
        }
        // The third argument is true only for a chest earned by video; the tile's other openings
        // pass false.
        Shop?.BuyShopPack(_pack, null, true, 1f);
    }

    /// <summary>
    /// Runs once from Initialize and then on each tick, and either rewrites the text, stops ticking
    /// or fills the tile again.
    /// </summary>
    private void RefreshTimer()
    {
        var counter = _timerCounter;
        if (counter is null)
            return;
        // Check comes first because the tests below read IsWork, which has to reflect the present
        // moment.
        counter.Check();
        // Still working with no time left: ticking stops and the last text stays until another
        // event refills the tile.
        if (counter.IsWork && counter.TimeLeft().TotalSeconds <= 0)
        {
            _ticking?.Clear();
            return;
        }
        if (counter.IsWork)
        {
            // The cast cuts fractions, so 59.9 seconds left are shown as 59.
            _timer.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(TimerKey),
                TimeHelper.GetChestTypeData((long)counter.TimeLeft().TotalSeconds));
            return;
        }
        // Cleared before the refill, because Initialize may subscribe in this same scope; the
        // other order would remove the new countdown.
        _ticking?.Clear();
        ReInitialize();
    }

    /// <summary>
    /// Creates the tile under the parent with the buttons already wired. The family id is stored
    /// after the component is added, so Start must not run before this method has set it.
    /// </summary>
    internal static WindowShopChestItem Build(Transform parent, string name, string packId, Vector2 size)
    {
        var rect = WindowLook.Rect(parent, name, size);
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        var tile = rect.GameObject.AddComponent<WindowShopChestItem>();
        tile._shopPackId = packId;
        var card = HomeLook.Card(rect.Transform, "Card", size, ShopLook.Center, Vector2.Zero, HomeLook.Bar);
        // The background takes no pointer hits, so a drag that starts on it reaches what lies
        // behind the tile.
        card.RaycastTarget = false;
        var top = ShopLook.Top;

        var view = ShopLook.ListButton(rect.Transform, "View", new Vector2(size.X - 40f, 380f), top, new Vector2(0f, -230f), HomeLook.Well, tile.OnClickView);
        tile.ViewButton = view;
        // Adds the button to the list that SetScroll walks, so that a drag begun on the chest
        // picture moves the page.
        tile.AddRedirect(view);
        tile._border = HomeLook.Picture(view.Transform, "Border", null, new Vector2(330f, 330f), ShopLook.Center, Vector2.Zero);
        tile._picture = HomeLook.Picture(view.Transform, "Picture", null, new Vector2(270f, 270f), ShopLook.Center, Vector2.Zero);
        // The badge takes the upper right corner, as on every tile.
        HomeLook.Label(view.Transform, "Info", new Vector2(60f, 60f), new Vector2(0f, 1f), new Vector2(40f, -40f), 44f, WindowLook.Muted).Text = "i";
        tile._notificationDot = NotificationDot.Build<NotificationDotNumber>(view.Transform, 60f);

        tile._title = HomeLook.Label(rect.Transform, "Title", new Vector2(size.X - 20f, 70f), top, new Vector2(0f, -460f), WindowLook.BodySize, WindowLook.Ink);
        tile._timerContainer = HomeLook.Place(rect.Transform, "Timer", new Vector2(size.X - 20f, 50f), top, new Vector2(0f, -515f)).GameObject;
        tile._timer = HomeLook.Label(tile._timerContainer.Transform, "Text", new Vector2(size.X - 20f, 50f), ShopLook.Center, Vector2.Zero, WindowLook.SmallSize, WindowLook.Muted, bold: false);

        // The four opening buttons share this size and place, so only one may be active at a time.
        // Centred at 95 with a height of 120, a button spans 35 to 155; the arrow's place below
        // follows from the same numbers, 95 - 60 - 4 = 31.
        var buttonSize = new Vector2(size.X - 60f, 120f);
        var place = new Vector2(0f, 95f);
        var ads = ShopLook.ListButton(rect.Transform, "Ads", buttonSize, ShopLook.Bottom, place, ShopLook.Video, tile.OnClickAds);
        tile.AdsButton = ads;
        tile._adsContainer = ads.GameObject;
        tile._adsTry = HomeLook.Label(ads.Transform, "Text", buttonSize - new Vector2(100f, 10f), ShopLook.Center, new Vector2(40f, 0f), WindowLook.SmallSize, WindowLook.Ink);
        HomeLook.Picture(ads.Transform, "Video", HomeLook.Icon("time_reward"), new Vector2(64f, 64f), new Vector2(0f, 0.5f), new Vector2(56f, 0f));

        var open = ShopLook.ListButton(rect.Transform, "Open", buttonSize, ShopLook.Bottom, place, HomeLook.Energy, tile.OnClickOpen);
        tile.OpenButton = open;
        tile._openContainer = open.GameObject;
        ShopLook.Caption(open, OpenFreeKey, WindowLook.SmallSize);

        var key = ShopLook.ListButton(rect.Transform, "Keys", buttonSize, ShopLook.Bottom, place, ShopLook.Keys, tile.OnClickKeys);
        tile.KeyButton = key;
        tile._keyContainer = key.GameObject;
        // The icon is left empty here, as the kind of key is known only once Initialize has the
        // pack.
        tile._key = ShopLook.IconAmount(key.Transform, "Price", null, Vector2.Zero, 52f, out tile._keyIcon);

        var buy = ShopLook.ListButton(rect.Transform, "Buy", buttonSize, ShopLook.Bottom, place, WindowLook.Accent, tile.OnClickBuy);
        tile.BuyButton = buy;
        tile._buyContainer = buy.GameObject;
        // The count takes the left half and the price the right. On a button 240 wide the count is
        // 120 wide and sits 70 from the left edge, while the price sits 60 right of the centre.
        tile._buyCount = HomeLook.Label(buy.Transform, "Count", new Vector2(buttonSize.X / 2f, 100f), new Vector2(0f, 0.5f), new Vector2(buttonSize.X / 4f + 10f, 0f), WindowLook.SmallSize, WindowLook.AccentInk);
        tile._buyPrice = ShopLook.IconAmount(buy.Transform, "Price", DataReferences.Of(parent.GameObject.Runtime).SpriteData.CrystalsIcon, new Vector2(buttonSize.X / 4f, 0f), 46f, out _, WindowLook.AccentInk);

        // Until Start has found the pack, no opening may show or be tapped.
        foreach (var group in new[] { tile._adsContainer, tile._openContainer, tile._keyContainer, tile._buyContainer, tile._timerContainer })
            group.SetActive(false);
        // Under the tile's open button, turned to point up at it: above it lies the chest's name. Drawn after
        // the buttons so a tutorial arrow shows over the tile.
        tile._tutorialArrowContainer = HomeLook.Place(rect.Transform, "TutorialArrow", new Vector2(10f, 10f), ShopLook.Bottom, new Vector2(0f, place.Y - buttonSize.Y / 2f - 4f));
        tile._tutorialArrowContainer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        return tile;
    }

    /// <summary>The line above a rare chest that the player holds a key for.</summary>
    internal void SetSpecialHeader(UiText header) => _specialHeader = header;
}
