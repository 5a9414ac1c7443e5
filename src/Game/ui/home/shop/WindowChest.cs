/*
 * Offers a chest kind through whichever of four openings applies now: a held key, crystals, a free
 * tap or a video. BuildLayout creates the widgets and has to run before Initialize, which resolves
 * the chest row, the pack and the counter and then activates at most one button. Each button
 * handler leads to Shop.BuyShopPack, and the purchase event returns through OnBought to close the
 * window. The video takes a longer way: network time, RequestVideo, then OnVideoCompleted, which
 * takes the charge before it buys. _adRequest ties an answer to the request still awaited.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The detail of a chest kind: its closed picture, what it holds (gold and card ranges, and for a rare
/// chest the cards by rarity) and the opening the player can make now. A crystal shortfall opens the
/// crystal exchange, which repeats the purchase once its pack is bought. Any chest bought while it is
/// open closes it: the result window shows the roll instead.
/// </summary>
public sealed class WindowChest : WindowBase
{
    private Button _closeButton = null!;
    private UiText _title = null!;
    private UiText _subtitle = null!;
    private Image _picture = null!;
    private Sprite? _simpleCloseChest;
    private Sprite? _rareCloseChest;
    private GameObject _cardsContains = null!;
    private RectTransform _cardsTransform = null!;
    private UiText _cardsMax = null!;
    private UiText _goldMax = null!;
    private GameObject _openContainer = null!;
    private GameObject _adsContainer = null!;
    private UiText _adsTry = null!;
    private GameObject _buyContainer = null!;
    private UiText _buyPrice = null!;
    private GameObject _keyContainer = null!;
    private UiText _key = null!;
    private Image _keyIcon = null!;
    /// <summary>
    /// Null when the table has no row for the kind; the two range texts are then empty and the
    /// cards stay hidden.
    /// </summary>
    private Static.Chest? _chest;
    private Static.ShopPack? _pack;
    private Core.TimeCounter? _counter;
    /// <summary>
    /// Replaced by each Initialize, which disposes the old one first so that one purchase is not
    /// handled twice.
    /// </summary>
    private EventSubscription _purchases;
    /// <summary>
    /// Set only while a video's answer is outstanding. Initialize, OnClose and OnDestroy empty it,
    /// which is how a late answer gets disowned.
    /// </summary>
    private AdRequest? _adRequest;

    public Static.Chest? Chest => _chest;

    public ChestRarity Kind { get; private set; }

    public string Title => _title.Text;

    public string Subtitle => _subtitle.Text;

    public string CardsRange => _cardsMax.Text;

    public string GoldRange => _goldMax.Text;

    public bool CardsShown => _cardsContains.ActiveSelf;

    /// <summary>
    /// Collected from the row's children on each read; OfType drops the nulls of children that
    /// carry no card component.
    /// </summary>
    public List<WindowChestCardItem> Cards =>
        [.. _cardsTransform.Transform.Children.Select(c => c.GameObject.GetComponent<WindowChestCardItem>()).OfType<WindowChestCardItem>()];

    public bool AdsShown => _adsContainer.ActiveSelf;

    public bool BuyShown => _buyContainer.ActiveSelf;

    public bool OpenShown => _openContainer.ActiveSelf;

    public bool KeyShown => _keyContainer.ActiveSelf;

    public string BuyPrice => _buyPrice.Text;

    public string KeyText => _key.Text;

    public Sprite? Picture => _picture.Sprite;

    public bool WaitsForVideo => _adRequest is not null;

    public Button AdsButton { get; private set; } = null!;

    public Button BuyButton { get; private set; } = null!;

    public Button OpenButton { get; private set; } = null!;

    public Button KeyButton { get; private set; } = null!;

    /// <summary>
    /// Can run again for another kind on the same window, so it first resets what the last run
    /// left: the buttons, the subscription and the awaited video.
    /// </summary>
    public void Initialize(ChestRarity kind)
    {
        _closeButton.GameObject.SetActive(true);
        Kind = kind;
        _chest = ChestHelper.GetChest(kind);
        // The pack follows the rarity of the row that was found, and the requested kind only when
        // there is no row.
        _pack = ShopHelper.GetChest(_chest?.Rarity ?? kind);
        // The branches below only switch a button on, so one left active from an earlier kind
        // would lie over the new one.
        _buyContainer.SetActive(false);
        _adsContainer.SetActive(false);
        _keyContainer.SetActive(false);
        _openContainer.SetActive(false);
        _purchases.Dispose();
        _adRequest = null;
        _purchases = Subscriptions.Subscribe<ShopBuyShopPackEvent>(OnBought);

        _counter = ChestRules.Counter(kind);
        var keys = ChestRules.Keys(kind);
        // A key goes before everything else: with 3 keys the label reads 3/1, and a free charge or
        // the crystal price stays hidden until the keys are gone.
        if (keys >= 1)
        {
            _keyContainer.SetActive(true);
            _key.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", keys, 1);
            _keyIcon.Sprite = SpriteHelper.GetCurrencyIcon(ChestRules.KeyOf(kind));
        }
        else if (!ChestRules.HasCharge(_counter))
        {
            // The price the crystal button charges: the pack's first crystal entry.
            if (ChestRules.CrystalEntry(_pack) is { } price)
            {
                _buyContainer.SetActive(true);
                _buyPrice.Text = ShopPrices.Int(price.Amount);
            }
            else
            {
                Log.Error("No crystal price for the chest pack " + (_pack?.Id ?? "(none)") + "; the chest window offers no crystal opening.");
            }
        }
        else if (kind == ChestRarity.Rare)
        {
            // A rare chest's charge opens it directly, while the other kinds go through a video.
            _openContainer.SetActive(true);
        }
        else
        {
            _adsContainer.SetActive(true);
            _adsTry.Text = LocalizationHelper.GetLocale(WindowShopChestItem.OpenFreeKey);
        }

        RewardTiles.Clear(_cardsTransform);
        _picture.Sprite = kind == ChestRarity.Rare ? _rareCloseChest : _simpleCloseChest;
        _title.Text = LocalizationHelper.GetLocale(kind.ToString());
        _subtitle.Text = _pack is null ? "" : LocalizationHelper.GetLocale(_pack.Id);
        _cardsMax.Text = _chest is null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", _chest.CardMinDescription, _chest.CardMaxDescription);
        _goldMax.Text = _chest is null ? "" : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", _chest.GoldMin, _chest.GoldMax);

        var chest = ChestHelper.GetChest(kind);
        // The buttons are already set at this point and stay as they are; only the card row is
        // left out.
        if (chest is null)
        {
            Log.Error("No suite chest");
            _cardsContains.SetActive(false);
            return;
        }
        if (kind == ChestRarity.Rare)
        {
            _cardsContains.SetActive(true);
            // The position in the list is the numeric value of the ItemRarity. Amounts 0, 5, 2
            // build two cards, for the values 1 and 2.
            for (var i = 0; i < chest.RarityAmountDescription.Count; i++)
            {
                if (chest.RarityAmountDescription[i] > 0)
                    WindowChestCardItem.Build(_cardsTransform.Transform).Initialize((ItemRarity)i, chest.RarityAmountDescription[i]);
            }
        }
        else
        {
            _cardsContains.SetActive(false);
        }
    }

    /// <summary>
    /// Free opening of a rare chest. The counter is read again from the player's timers, so the tap
    /// goes by the charge held now and not by the one seen when the window was filled.
    /// </summary>
    public void OnClickOpen()
    {
        Click();
        if (Kind != ChestRarity.Rare)
            return;
        var counter = ProfileContext.Current.Player?.Timer.GetTimer(Shop.ChestRareCounterId);
        // The charge is taken before the purchase, so a failed Extract grants nothing. The
        // null-forgiving access relies on HasCharge being false for a null counter.
        if (ChestRules.HasCharge(counter) && counter!.Extract(1))
            ShopOf?.BuyShopPack(_pack, null, false, 1f);
    }

    /// <summary>Buys at the pack's first crystal entry; short of crystals, the exchange covers it and repeats this tap.</summary>
    public void OnClickBuy()
    {
        Click();
        if (ChestRules.CrystalEntry(_pack) is not { } price || ProfileContext.Current.Player is not { } player)
            return;
        // A price of 300 with 220 crystals in the wallet gives 80 to cover. The repeated call
        // measures the wallet again, so a price still out of reach leads back to the exchange
        // instead of to the purchase.
        var shortfall = price.Amount - player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
        if (shortfall > 0)
        {
            ShopWindows.ShowExchangeCrystals(shortfall, OnClickBuy);
            return;
        }
        player.Shop.BuyShopPack(_pack, ChestRules.CrystalCost(price), false, 1f);
    }

    /// <summary>
    /// The video is requested only from the success callback of the time request; its failure
    /// callback shows the network alarm and leaves the charge alone.
    /// </summary>
    public void OnClickAds()
    {
        Click();
        NetworkManager.Instance?.GetTime(_ => RequestVideo(), () => WindowManager.Instance?.Show<WindowAlarm>()?.Initialize(WindowShopChestItem.NetworkErrorKey), false);
    }

    /// <summary>
    /// No key is taken here: its cost travels with the pack into BuyShopPack.
    /// </summary>
    public void OnClickKeys()
    {
        Click();
        ShopOf?.BuyShopPack(_pack, ChestRules.KeyCost(Kind), false, 1f);
    }

    /// <summary>
    /// Without a stored request OnVideoCompleted rejects an answer that comes after closing, so no
    /// charge is spent.
    /// </summary>
    protected override void OnClose() => _adRequest = null;

    protected override void OnDestroy() => _adRequest = null;

    /// <summary>
    /// Read from the current profile at each use; without a player it is null and the calls through
    /// it do nothing.
    /// </summary>
    private static Shop? ShopOf => ProfileContext.Current.Player?.Shop;

    private static void Click() => AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);

    private void OnBought(ShopBuyShopPackEvent e)
    {
        // The pack's type is compared, not its id, so a chest bought elsewhere closes this window
        // too.
        if (e.ShopPack.Type == ShopPackType.Chest && GameObject.ActiveInHierarchy)
            Close();
    }

    /// <summary>
    /// Runs from a network callback, by which time the window may be destroyed or hidden; then no
    /// video is started.
    /// </summary>
    private void RequestVideo()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy || ProfileContext.Current.Advertisement is not { } ads)
            return;
        // Declared ahead of the call because the callback captures it. An answer given before the
        // call returns still sees null and is ignored.
        AdRequest? request = null;
        request = ads.RequestRewardedVideo(ChestRules.AdSourceOf(Kind), "", shown => OnVideoCompleted(request, shown));
        // A request that has already finished gets no further answer, and storing it would keep
        // WaitsForVideo true.
        if (!request.IsCompleted)
            _adRequest = request;
    }

    private void OnVideoCompleted(AdRequest? request, bool shown)
    {
        // Only the stored request counts. Clearing it right after this check also makes a repeated
        // answer fail here.
        if (request is null || !ReferenceEquals(request, _adRequest))
            return;
        _adRequest = null;
        var counter = ChestRules.Counter(Kind);
        if (!shown || counter is null)
            return;
        // The video was watched but no charge could be taken: the player sees the alarm and the
        // chest is not granted.
        if (!counter.Extract(1))
        {
            WindowManager.Instance?.Show<WindowAlarm>()?.Initialize(WindowShopChestItem.NetworkErrorKey);
            return;
        }
        ShopOf?.BuyShopPack(_pack, null, true, 1f);
        Close();
    }

    internal void BuildLayout()
    {
        var panel = ShopLook.Popup(this, new Vector2(960f, 1360f), out _title, Close);
        // Found by the name of the child that the popup creates, so renaming that child breaks
        // this lookup.
        _closeButton = panel.Transform.Find("Close")!.GameObject.GetComponent<Button>()!;
        _subtitle = HomeLook.Label(panel.Transform, "Subtitle", new Vector2(860f, 60f), ShopLook.Top, new Vector2(0f, -180f), WindowLook.BodySize, WindowLook.Accent);
        _simpleCloseChest = ChestRules.ClosedSprite(ChestRarity.Usual);
        _rareCloseChest = ChestRules.ClosedSprite(ChestRarity.Rare);
        _picture = HomeLook.Picture(panel.Transform, "Picture", null, new Vector2(320f, 320f), ShopLook.Top, new Vector2(0f, -390f));

        var sprites = DataReferences.Of(Runtime).SpriteData;
        var ranges = HomeLook.Card(panel.Transform, "Ranges", new Vector2(860f, 120f), ShopLook.Top, new Vector2(0f, -640f), HomeLook.Well);
        _goldMax = ShopLook.IconAmount(ranges.Transform, "Gold", sprites.GoldIcon, new Vector2(-200f, 0f), 48f, out _);
        _cardsMax = ShopLook.IconAmount(ranges.Transform, "Cards", SpriteHelper.GetCardRandomPicture(ItemRarity.Usual), new Vector2(200f, 0f), 48f, out _);

        var cards = HomeLook.Place(panel.Transform, "Cards", new Vector2(860f, 280f), ShopLook.Top, new Vector2(0f, -860f));
        _cardsContains = cards.GameObject;
        _cardsTransform = RewardTiles.Row(cards.Transform, "Row", new Vector2(860f, 270f), ShopLook.Center, Vector2.Zero, 14f);

        var size = new Vector2(480f, 130f);
        var place = new Vector2(0f, 110f);
        AdsButton = HomeLook.Button(panel.Transform, "Ads", size, ShopLook.Bottom, place, ShopLook.Video, OnClickAds);
        _adsContainer = AdsButton.GameObject;
        _adsTry = ShopLook.Caption(AdsButton, "");
        OpenButton = HomeLook.Button(panel.Transform, "Open", size, ShopLook.Bottom, place, HomeLook.Energy, OnClickOpen);
        _openContainer = OpenButton.GameObject;
        ShopLook.Caption(OpenButton, WindowShopChestItem.OpenFreeKey);
        KeyButton = HomeLook.Button(panel.Transform, "Keys", size, ShopLook.Bottom, place, ShopLook.Keys, OnClickKeys);
        _keyContainer = KeyButton.GameObject;
        // The icon starts empty, since the key depends on the chest kind; Initialize fills it.
        _key = ShopLook.IconAmount(KeyButton.Transform, "Price", null, Vector2.Zero, 56f, out _keyIcon);
        BuyButton = HomeLook.Button(panel.Transform, "Buy", size, ShopLook.Bottom, place, WindowLook.Accent, OnClickBuy);
        _buyContainer = BuyButton.GameObject;
        _buyPrice = ShopLook.IconAmount(BuyButton.Transform, "Price", sprites.CrystalsIcon, Vector2.Zero, 56f, out _, WindowLook.AccentInk);
        // The four openings share one place; Initialize shows the one that applies.
        _adsContainer.SetActive(false);
        _openContainer.SetActive(false);
        _keyContainer.SetActive(false);
    }
}
