using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The offer popup: one offer at a time of a list the player pages through, with its parts, its price
/// beside the old one and its time left. Closing marks the shown offer seen, takes its id off the
/// waiting list and shows the next; the last close closes the popup. Any purchase closes it.
/// </summary>
public sealed class WindowSpecialOffer : WindowBase
{
    public const string TimeLeftKey = "window_shop_special_offer_title";

    private UiText _title = null!;
    private UiText _priceNew = null!;
    private UiText _priceOld = null!;
    private UiText _timeTitle = null!;
    private RectTransform _window = null!;
    private OfferWindows.Counters _counters = null!;
    private RectTransform _itemsTransform = null!;
    private GameObject _arrowLeft = null!;
    private GameObject _arrowRight = null!;
    private GameObject _noAdsContent = null!;
    private readonly List<Core.ShopOffer> _offers = [];
    private Core.ShopOffer? _lastAdded;
    private Core.ShopOffer? _selectedOffer;
    private bool _lookAllMode;
    private bool _closing;
    private EventSubscription _tick;
    private EventSubscription _purchases;

    /// <summary>The offer shown, or null.</summary>
    public Core.ShopOffer? Current => _selectedOffer;

    public IReadOnlyList<Core.ShopOffer> Offers => _offers;

    public bool LookAllMode => _lookAllMode;

    public string TitleText => _title.Text;

    public string NewPrice => _priceNew.Text;

    public string OldPrice => _priceOld.Text;

    public string TimeText => _timeTitle.Text;

    public bool LeftArrowShown => _arrowLeft.ActiveSelf;

    public bool RightArrowShown => _arrowRight.ActiveSelf;

    public bool GoldShown => _counters.GoldContainer.ActiveSelf;

    public bool CrystalsShown => _counters.CrystalContainer.ActiveSelf;

    public string GoldText => _counters.Gold.Text;

    public string CrystalsText => _counters.Crystals.Text;

    public List<ItemDefaultSlot> Tiles => RewardTiles.Of(_itemsTransform);

    public Button BuyButton { get; private set; } = null!;

    public void Initialize(List<Core.ShopOffer> offers, bool lookAllMode)
    {
        ArgumentNullException.ThrowIfNull(offers);
        Appear();
        _lookAllMode = lookAllMode;
        if (lookAllMode)
            _offers.Clear();
        // Its buy button pays at once: ad offers, earned by videos, never come here.
        offers.RemoveAll(o => !o.IsActive() || Shop.IsAdsOffer(o));
        if (offers.Count == 0)
        {
            CloseWindow();
            return;
        }
        foreach (var offer in offers)
            if (!_offers.Contains(offer))
                _offers.Add(offer);
        Initialize(_offers[0]);
        _arrowLeft.SetActive(false);
        _arrowRight.SetActive(_offers.Count > 1);
    }

    /// <summary>Adds the offer to the list when missing and shows it.</summary>
    public void Initialize(Core.ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _lookAllMode = false;
        if (_offers.Count == 0)
            Appear();
        if (!_offers.Contains(offer))
            _offers.Add(offer);
        _offers.RemoveAll(o => !o.IsActive() || Shop.IsAdsOffer(o));
        if (_offers.Count == 0)
        {
            CloseWindow();
            return;
        }
        if (!_offers.Contains(offer))
            offer = _offers[0];
        _lastAdded = offer;
        _selectedOffer = offer;
        var pack = offer.ShopPack;
        _title.Text = LocalizationHelper.GetLocale(offer.Id);
        _timeTitle.Text = "";
        if (pack is not null)
        {
            _noAdsContent.SetActive(ShopPrices.ShowsNoAds(pack));
            var product = OfferWindows.Product(offer, pack);
            OfferWindows.Fill(pack, _itemsTransform, _counters);
            _priceNew.Text = ShopPrices.Format(pack, product, 1f, colouredCode: false);
            _priceOld.Text = ShopPrices.Format(pack, product, 4f, colouredCode: false);
        }
        _tick.Dispose();
        _tick = Subscriptions.Subscribe<SecondsTickEvent>(_ => Countdown());
        _purchases.Dispose();
        _purchases = Subscriptions.Subscribe<ShopBuyShopPackEvent>(_ => CloseWindow());
        var index = _offers.IndexOf(offer);
        _arrowLeft.SetActive(index - 1 >= 0);
        _arrowRight.SetActive(index + 1 < _offers.Count);
        Countdown();
    }

    public void OnClickNext() => Step(1);

    public void OnClickPrev() => Step(-1);

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        ProfileContext.Current.Player?.Shop.BuyShopPack(_selectedOffer?.ShopPack, false, 1f);
    }

    /// <summary>
    /// The player's close: with every listed offer seen (or in look-all mode) the waiting list goes and
    /// the popup closes; otherwise the offer last shown is marked seen and the next one comes up.
    /// </summary>
    public void ClickClose()
    {
        if (_offers.TrueForAll(o => o.IsSeen) || _lookAllMode)
        {
            PlayerPrefsHelper.Remove(PlayerPrefsType.ShopOffers);
            _offers.Clear();
            CloseWindow();
            return;
        }
        if (_lastAdded is not null)
        {
            OfferWindows.Seen(_lastAdded);
            _offers.Remove(_lastAdded);
        }
        else if (_offers.Count > 0)
        {
            _offers.RemoveAt(0);
        }
        if (_offers.Count == 0)
        {
            CloseWindow();
            return;
        }
        _lastAdded = _offers[0];
        Initialize(_lastAdded);
    }

    /// <summary>Any close asked of the window is the player's close, so an offer never stays waiting unseen.</summary>
    protected override bool OnCloseRequest()
    {
        if (_closing)
            return true;
        ClickClose();
        return false;
    }

    protected override void OnClose()
    {
        _selectedOffer = null;
        _lastAdded = null;
        _offers.Clear();
    }

    private void CloseWindow()
    {
        _closing = true;
        try
        {
            Close();
        }
        finally
        {
            _closing = false;
        }
    }

    /// <summary>A fade rather than a pop: the buttons stay where the player sees them from the first frame.</summary>
    private void Appear()
    {
        var group = _window.GameObject.GetComponent<CanvasGroup>() ?? _window.GameObject.AddComponent<CanvasGroup>();
        group.KillTweens();
        group.Alpha = 0.2f;
        group.TweenFade(1f, 0.25f).SetRealtime().SetTarget(group);
    }

    private void Step(int by)
    {
        if (_selectedOffer is null)
            return;
        var next = _offers.IndexOf(_selectedOffer) + by;
        if (next >= 0 && next < _offers.Count)
            Initialize(_offers[next]);
    }

    private void Countdown()
    {
        var offer = _selectedOffer;
        if (offer is not null && (offer.IsActive() || offer.ShopPack?.Category == ShopPackCategory.Bonus))
            _timeTitle.Text = TimeHelper.GetOfferData(offer.TimeLeft);
    }

    internal void BuildLayout()
    {
        _window = OfferLook.Build(this, out _title, out _timeTitle, out _itemsTransform, out _counters, out _priceOld, out _noAdsContent, ClickClose);
        BuyButton = OfferLook.BuyButton(_window, OnClickBuy, out _priceNew);
        var left = HomeLook.Button(_window.Transform, "Prev", new Vector2(90f, 150f), new Vector2(0f, 0.5f), new Vector2(60f, -150f), WindowLook.Secondary, OnClickPrev);
        ShopLook.Caption(left, "", WindowLook.TitleSize).Text = "<";
        _arrowLeft = left.GameObject;
        var right = HomeLook.Button(_window.Transform, "Next", new Vector2(90f, 150f), new Vector2(1f, 0.5f), new Vector2(-60f, -150f), WindowLook.Secondary, OnClickNext);
        ShopLook.Caption(right, "", WindowLook.TitleSize).Text = ">";
        _arrowRight = right.GameObject;
    }
}
