using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// One bonus offer waiting to be seen, with its parts and its price; it closes itself when the offer is
/// not active. Closing marks the offer seen and takes its id off the waiting list; a purchase closes it.
/// </summary>
public sealed class WindowSpecialOfferBonus : WindowBase
{
    private UiText _title = null!;
    private UiText _priceNew = null!;
    private UiText _priceOld = null!;
    private UiText _timeTitle = null!;
    private RectTransform _window = null!;
    private OfferWindows.Counters _counters = null!;
    private RectTransform _itemsTransform = null!;
    private GameObject _noAdsContent = null!;
    private Core.ShopOffer? _offer;
    private bool _closing;
    private EventSubscription _purchases;

    public Core.ShopOffer? Current => _offer;

    public string TitleText => _title.Text;

    public string NewPrice => _priceNew.Text;

    public string OldPrice => _priceOld.Text;

    public List<ItemDefaultSlot> Tiles => RewardTiles.Of(_itemsTransform);

    public bool GoldShown => _counters.GoldContainer.ActiveSelf;

    public bool CrystalsShown => _counters.CrystalContainer.ActiveSelf;

    public Button BuyButton { get; private set; } = null!;

    public void Initialize(Core.ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _offer = offer;
        if (!offer.IsActive())
            CloseWindow();
        _title.Text = LocalizationHelper.GetLocale(offer.Id);
        _timeTitle.Text = TimeHelper.GetOfferData(offer.TimeLeft);
        if (offer.ShopPack is { } pack)
        {
            var product = OfferWindows.Product(offer, pack);
            OfferWindows.Fill(pack, _itemsTransform, _counters);
            _noAdsContent.SetActive(ShopPrices.ShowsNoAds(pack));
            _priceNew.Text = ShopPrices.Format(pack, product, 1f, colouredCode: false);
            _priceOld.Text = ShopPrices.Format(pack, product, 4f, colouredCode: false);
        }
        _purchases.Dispose();
        _purchases = Subscriptions.Subscribe<ShopBuyShopPackEvent>(_ => CloseWindow());
    }

    /// <summary>The player's close: the offer is seen and leaves the waiting list.</summary>
    public void ClickClose()
    {
        if (_offer is not null)
            OfferWindows.Seen(_offer);
        CloseWindow();
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        ProfileContext.Current.Player?.Shop.BuyShopPack(_offer?.ShopPack, false, 1f);
    }

    /// <summary>Any close asked of the window is the player's close, so the offer never stays waiting unseen.</summary>
    protected override bool OnCloseRequest()
    {
        if (_closing)
            return true;
        ClickClose();
        return false;
    }

    protected override void OnClose() => _offer = null;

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

    internal void BuildLayout()
    {
        _window = OfferLook.Build(this, out _title, out _timeTitle, out _itemsTransform, out _counters, out _priceOld, out _noAdsContent, ClickClose);
        BuyButton = OfferLook.BuyButton(_window, OnClickBuy, out _priceNew);
    }
}
