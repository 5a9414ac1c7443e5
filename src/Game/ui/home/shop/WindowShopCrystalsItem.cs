/*
 * Builds one crystal tile and keeps its texts in step with the player's purchases. Build creates
 * the objects and stores the pack id; Start looks the pack up by that id and hands it to
 * Initialize, which writes the texts and picture. ReInitialize repeats that fill from the kept
 * pack whenever a ShopBuyShopPackEvent arrives. ShopPrices.CrystalsBought decides between the sale
 * look and the plain look.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A crystal pack of the shop page, sold through the store. Until the player's first store purchase
/// of crystals it carries a sale ribbon and a band with the first-purchase bonus.
/// </summary>
public sealed class WindowShopCrystalsItem : ShopTile
{
    public const string SaleKey = "window_shop_crystal_item_sale";

    /// <summary>
    /// Build has to set this before Start runs, because Start finds the pack by it.
    /// </summary>
    private string _shopPackId = "";
    private UiText _title = null!;
    private UiText _subtitle = null!;
    private UiText _price = null!;
    private GameObject _noAdsContent = null!;
    private GameObject _saleBottomContent = null!;
    private UiText _saleBottomTitle = null!;
    private GameObject _saleLent = null!;
    private Image _picture = null!;
    /// <summary>
    /// Null until Start or Initialize supplies a pack; kept so that a refresh needs no second
    /// lookup.
    /// </summary>
    private Static.ShopPack? _pack;
    private IStoreProduct? _product;

    public Static.ShopPack? Pack => _pack;

    public IStoreProduct? Product => _product;

    public string ShopPackId => _shopPackId;

    public string TitleText => _title.Text;

    public string SubtitleText => _subtitle.Text;

    public string PriceText => _price.Text;

    public string BandText => _saleBottomTitle.Text;

    public bool BandShown => _saleBottomContent.ActiveSelf;

    public bool RibbonShown => _saleLent.ActiveSelf;

    public bool NoAdsShown => _noAdsContent.ActiveSelf;

    public Button BuyButton { get; private set; } = null!;

    public override void ReInitialize()
    {
        // A refresh that comes before a pack is known has nothing to draw and is ignored.
        if (_pack is not null)
            Initialize(_pack);
    }

    /// <summary>
    /// May run any number of times on one tile, so both looks set the band, the ribbon and the
    /// no-ads mark explicitly instead of relying on how Build left them.
    /// </summary>
    public void Initialize(Static.ShopPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        _pack = pack;
        _picture.Sprite = SpriteHelper.GetShopPackSprite(pack);
        _product = ShopHelper.GetProductByShopPack(pack);
        _price.Text = ShopPrices.Format(pack, _product);
        // A pack without a crystal entry leaves the amount label as it was.
        if (pack.Currency.Find(c => c.Type == ProfilerWalletCurrencyType.Crystals) is { } crystals)
            _title.Text = ShopPrices.Int(crystals.Amount);
        _noAdsContent.SetActive(ShopPrices.ShowsNoAds(pack));
        if (ShopPrices.CrystalsBought)
        {
            // The pack's name changes place: here it is the subtitle, while in the sale look it
            // stands in the band and the subtitle tells the bonus.
            _subtitle.Text = LocalizationHelper.GetLocale(pack.Id);
            _saleBottomContent.SetActive(false);
            _saleLent.SetActive(false);
            return;
        }
        _saleBottomContent.SetActive(true);
        _saleLent.SetActive(true);
        // Only the first bonus entry is read; an empty list gives an empty text instead of an
        // index error.
        var bonus = pack.CurrencyFirstBuyBonus.Count > 0 ? ShopPrices.Int(pack.CurrencyFirstBuyBonus[0].Amount) : "";
        // The locale text is a format string whose {0} takes the coloured bonus: an amount shown
        // as 500 goes in as <color=#92D30F>500</color>. A stray brace in a translation would make
        // string.Format throw.
        _subtitle.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(SaleKey), "<color=#92D30F>" + bonus + "</color>");
        _saleBottomTitle.Text = LocalizationHelper.GetLocale(pack.Id);
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // Without a player the tap only plays its sound. The tile is not redrawn here; that is
        // left to the purchase event subscribed to in Start.
        ProfileContext.Current.Player?.Shop.BuyShopPack(_pack, false, 1f);
    }

    protected override void Start()
    {
        _pack = ShopHelper.GetShopPack(_shopPackId);
        if (_pack is null)
        {
            // Returning here skips Initialize, which throws on null, and also the subscription, so
            // a tile without a pack does not react to purchases.
            HideForMissingPack(_shopPackId);
            return;
        }
        Initialize(_pack);
        // The first store purchase takes the band away at once, on every crystal tile.
        this.Subscribe<ShopBuyShopPackEvent>(_ => ReInitialize());
    }

    /// <summary>
    /// Leaves the amount, subtitle, price and band texts unfilled; they need the pack, which Start
    /// fetches.
    /// </summary>
    internal static WindowShopCrystalsItem Build(Transform parent, string packId)
    {
        var go = new GameObject(parent.GameObject.Runtime, "Crystals " + packId, parent);
        var rect = go.AddComponent<RectTransform>();
        var tile = go.AddComponent<WindowShopCrystalsItem>();
        tile._shopPackId = packId;
        var size = WindowHomeShop.CrystalCell;
        var buy = ShopLook.ListButton(rect.Transform, "Card", size, ShopLook.Center, Vector2.Zero, HomeLook.Bar, tile.OnClickBuy);
        tile.BuyButton = buy;
        tile.AddRedirect(buy);
        // Widths follow the cell, but the vertical offsets are fixed numbers counted from the top
        // or the bottom edge, so a change of cell height moves the two groups against each other.
        var top = ShopLook.Top;
        tile._title = HomeLook.Label(buy.Transform, "Amount", new Vector2(size.X - 20f, 64f), top, new Vector2(0f, -44f), 52f, WindowLook.Ink);
        tile._picture = HomeLook.Picture(buy.Transform, "Picture", null, new Vector2(200f, 200f), top, new Vector2(0f, -185f));
        tile._subtitle = HomeLook.Label(buy.Transform, "Subtitle", new Vector2(size.X - 20f, 50f), top, new Vector2(0f, -310f), 32f, WindowLook.BodyInk, bold: false);
        var price = HomeLook.Card(buy.Transform, "Price", new Vector2(size.X - 40f, 84f), ShopLook.Bottom, new Vector2(0f, 112f), WindowLook.Accent);
        tile._price = HomeLook.Label(price.Transform, "Text", new Vector2(size.X - 50f, 80f), ShopLook.Center, Vector2.Zero, 40f, WindowLook.AccentInk);

        // The ribbon sits on the picture's corner, clear of the amount above it.
        var ribbon = HomeLook.Card(buy.Transform, "SaleRibbon", new Vector2(96f, 42f), new Vector2(1f, 1f), new Vector2(-58f, -108f), ShopLook.Sale);
        // Fixed text, not worked out from the pack's bonus; Initialize only shows or hides the
        // ribbon.
        HomeLook.Label(ribbon.Transform, "Text", new Vector2(116f, 44f), ShopLook.Center, Vector2.Zero, 28f, WindowLook.Ink).Text = "x2";
        tile._saleLent = ribbon.GameObject;
        var band = HomeLook.Card(buy.Transform, "SaleBand", new Vector2(size.X - 20f, 52f), ShopLook.Bottom, new Vector2(0f, 38f), ShopLook.Bonus);
        tile._saleBottomContent = band.GameObject;
        tile._saleBottomTitle = HomeLook.Label(band.Transform, "Text", new Vector2(size.X - 24f, 50f), ShopLook.Center, Vector2.Zero, 23f, WindowLook.Ink);
        var noAds = HomeLook.Card(buy.Transform, "NoAds", new Vector2(170f, 40f), new Vector2(0f, 1f), new Vector2(94f, -108f), ShopLook.Video);
        // The caption gets its text by key here, so Initialize has only to switch the card on or
        // off.
        HomeLook.Label(noAds.Transform, "Text", new Vector2(166f, 38f), ShopLook.Center, Vector2.Zero, 19f, WindowLook.Ink).GameObject.AddComponent<TextUiLocalizer>().SetText("shop_pack_no_ads", "", "");
        tile._noAdsContent = noAds.GameObject;
        return tile;
    }
}
