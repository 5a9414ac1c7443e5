/*
 * Shows one header offer at a time and rebuilds the whole tile whenever the current offer changes.
 * Initialize does that filling for the first load, the arrows, a purchase of the shown pack and
 * the end of an offer. A tick each second runs Countdown, which rewrites the time text or drops a
 * completed offer and goes back to Initialize with the rest. Build has to come first, because it
 * creates the widgets the other methods use unchecked; Start then subscribes and loads. The
 * subscriptions share one scope, and its count tells whether the carousel is running.
 */
using System.Globalization;
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// The shop page's carousel of the active header offers: the shown offer's parts joined by "+", on
/// its family's background, with its countdown, its price beside the old one struck through, and
/// arrows to the others. A completed offer leaves at the next tick; with none left it stops until the
/// page's next refresh.
/// </summary>
public sealed class WindowShopSpecialOffer : ShopTile
{
    public const string TitleKey = "window_shop_special_offer_title";

    /// <summary>A family's background colour.</summary>
    public sealed record ColorName(string PackId, Color Back);

    private UiText _title = null!;
    private UiText _newPrice = null!;
    private UiText _oldPrice = null!;
    private GameObject _noAdsContent = null!;
    private RectTransform _container = null!;
    /// <summary>
    /// Filled in Build and searched by the pack's OriginalId, not by its Id.
    /// </summary>
    private readonly List<ColorName> _colorsBack = [];
    private Image _background = null!;
    private GameObject _arrowLeft = null!;
    private GameObject _arrowRight = null!;
    private readonly List<Core.ShopOffer> _offers = [];
    /// <summary>
    /// Handed in through SetAttributes and possibly null; Initialize rewrites it on each change of
    /// offer, so the two may be called in either order.
    /// </summary>
    private UiText? _upperTitle;
    private Core.ShopOffer? _currentOffer;
    private IStoreProduct? _product;
    // The clock and the purchases, followed while the carousel has an offer to show.
    private SubscriptionScope? _listening;
    /// <summary>
    /// Held in a field so that the handler can dispose its own subscription when the store comes
    /// up.
    /// </summary>
    private EventSubscription _store;

    public Core.ShopOffer? CurrentOffer => _currentOffer;

    public IReadOnlyList<Core.ShopOffer> Offers => _offers;

    public string TitleText => _title.Text;

    public string NewPrice => _newPrice.Text;

    public string OldPrice => _oldPrice.Text;

    public bool LeftArrowShown => _arrowLeft.ActiveSelf;

    public bool RightArrowShown => _arrowRight.ActiveSelf;

    public bool NoAdsShown => _noAdsContent.ActiveSelf;

    public Color BackgroundColor => _background.Color;

    /// <summary>True while the carousel follows the clock and the purchases.</summary>
    public bool IsListening => _listening is { Count: > 0 };

    /// <summary>The content tiles, without the plus signs between them.</summary>
    public List<WindowShopSpecialOfferItem> Items =>
        [.. _container.Transform.Children.Select(c => c.GameObject.GetComponent<WindowShopSpecialOfferItem>()).OfType<WindowShopSpecialOfferItem>()];

    /// <summary>The plus signs between the content tiles.</summary>
    public int PlusSigns => _container.Transform.Children.Count(c => c.GameObject.Name == "Plus");

    public Button BuyButton { get; private set; } = null!;

    public override void ReInitialize()
    {
        // Goes back to the first offer. The list is copied because Initialize clears _offers
        // before reading its argument; passing _offers itself would leave nothing to show.
        if (_offers.Count > 0)
            Initialize([.. _offers], _offers[0]);
    }

    /// <summary>The shop page's header: it names the shown offer's family.</summary>
    public void SetAttributes(UiText? label)
    {
        _upperTitle = label;
        if (label is not null && _currentOffer?.ShopPack is { } pack)
            label.Text = LocalizationHelper.GetLocale(pack.OriginalId);
    }

    public void Initialize(List<Core.ShopOffer>? offers, Core.ShopOffer? current)
    {
        _offers.Clear();
        if (offers is not null)
            _offers.AddRange(offers);
        // An empty list returns before _currentOffer or a widget is touched. The next tick settles
        // it: Countdown finds no current offer, or a completed one, and stops listening.
        if (_offers.Count == 0)
        {
            Log.Info(" no packs ");
            return;
        }
        // The current offer is not checked against the list. One that is missing from it gets
        // index -1 below, which hides both arrows.
        _currentOffer = current ?? _offers[0];
        var pack = _currentOffer.ShopPack;
        if (pack is null)
        {
            Log.Error("The offer " + _currentOffer.Id + " names no shop pack; the carousel skips it.");
            // The retry passes null, so it takes the first offer left. The list shrinks until an
            // offer with a pack is found or none remain, which ends the recursion.
            _offers.Remove(_currentOffer);
            Initialize([.. _offers], null);
            return;
        }
        if (_upperTitle is not null)
            _upperTitle.Text = LocalizationHelper.GetLocale(pack.OriginalId);
        _product = ShopHelper.GetProductByShopPack(pack);
        // Both prices come from the same pack and product; only the number passed differs, 1 for
        // the price to pay and 4 for the struck one.
        _newPrice.Text = ShopPrices.Format(pack, _product, 1f, colouredCode: false);
        _oldPrice.Text = ShopPrices.Format(pack, _product, 4f, colouredCode: false);
        _noAdsContent.SetActive(ShopPrices.ShowsNoAds(pack));
        // A pack without an entry keeps the colour already on the tile, that of the offer shown
        // before it.
        if (_colorsBack.Find(c => c.PackId == pack.OriginalId) is { } back)
            _background.Color = back.Back;

        // Must precede the Add calls: Add looks at the container's child count, so leftovers would
        // put a plus sign in front of the first tile.
        RewardTiles.Clear(_container);
        foreach (var item in pack.Items)
            Add().Initialize(item);
        foreach (var currency in pack.Currency)
            Add().Initialize(currency);
        foreach (var feature in pack.Features)
            Add().Initialize(feature);
        foreach (var cards in pack.ItemsRandomByRarity)
            Add().Initialize(cards.Rarity, cards.Amount);

        // Sets the time text at once instead of at the next tick. If this offer has already
        // completed, the call removes it and runs Initialize again for another one before
        // returning here.
        Countdown();
        // Reads the field again rather than a local, since Countdown may have changed it. If no
        // offer survived, the field is null, the index is -1 and both arrows hide.
        var index = _offers.IndexOf(_currentOffer);
        // With three offers, index 0 shows only the right arrow, index 1 both, and index 2 only
        // the left.
        _arrowLeft.SetActive(index > 0);
        _arrowRight.SetActive(index >= 0 && index < _offers.Count - 1);
    }

    public void OnClickBuy()
    {
        AudioManager.Instance?.PlayOneShot(WindowLook.ClickSound);
        // Nothing on the tile changes here; OnBought reloads it when the purchase event arrives.
        ProfileContext.Current.Player?.Shop.BuyShopPack(_currentOffer?.ShopPack, false, 1f);
    }

    public void OnClickNext() => Step(1);

    public void OnClickPrev() => Step(-1);

    protected override void Start()
    {
        // With the store not ready, the offers are loaded now and once more when it reports in.
        // The handler disposes its subscription first, so that reload happens once.
        if (InAppPurchaseManager.Instance is not { IsInitialized: true })
            _store = this.Subscribe<IapInitializedEvent>(_ =>
            {
                _store.Dispose();
                Reload();
            });
        // Comes before the load, because the load can end in Countdown clearing the scope when no
        // offer is left; the reverse order would start the clock again after that stop.
        Listen();
        Initialize(ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.ShopHeader), null);
    }

    /// <summary>Follows the clock and the purchases again; the page's refresh calls it, so a stopped carousel comes back.</summary>
    internal void Listen()
    {
        // Keeps repeated calls from adding a second tick or purchase handler.
        if (IsListening)
            return;
        // The scope is created and handed to Own once; a stop only empties it, and later calls
        // refill the same one.
        var listening = _listening ??= Own(new SubscriptionScope());
        listening.Clear();
        listening.Subscribe<ShopBuyShopPackEvent>(OnBought);
        listening.Subscribe<SecondsTickEvent>(_ => Countdown());
    }

    /// <summary>
    /// Passing null gives up the player's place in the list: the first offer comes up.
    /// </summary>
    private void Reload() => Initialize(ShopHelper.GetOffersByCategoryWithProduct(ShopPackCategory.ShopHeader), null);

    private WindowShopSpecialOfferItem Add()
    {
        // Only the first tile goes without a plus sign, so two items and one currency give three
        // tiles and two signs, five children in all.
        if (_container.Transform.ChildCount > 0)
        {
            var plus = HomeLook.Label(_container.Transform, "Plus", new Vector2(50f, 80f), ShopLook.Center, Vector2.Zero, 64f, WindowLook.Accent);
            plus.Text = "+";
            var element = plus.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = 50f;
            element.PreferredHeight = 80f;
        }
        return WindowShopSpecialOfferItem.Build(_container.Transform);
    }

    private void Step(int by)
    {
        if (_offers.Count < 2 || _currentOffer is null)
            return;
        // The ends do not wrap: with three offers, a step of 1 from index 2 gives 3 and is
        // ignored.
        var next = _offers.IndexOf(_currentOffer) + by;
        if (next >= 0 && next < _offers.Count)
            Initialize([.. _offers], _offers[next]);
    }

    private void Countdown()
    {
        var offer = _currentOffer;
        if (offer is not null && !offer.IsCompleted)
        {
            _title.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(TitleKey), TimeHelper.GetBuffTimeLeftWithMinutes(offer.TimeEnd));
            return;
        }
        // Initialize calls back into this method, so completed offers fall away one after another:
        // with the first two of three completed, a single tick ends on the third.
        if (offer is not null)
            _offers.Remove(offer);
        if (_offers.Count > 0)
        {
            Initialize([.. _offers], _offers[0]);
            return;
        }
        // With the current offer cleared and the scope empty, IsListening turns false and no more
        // ticks arrive until Listen is called.
        _currentOffer = null;
        _listening?.Clear();
    }

    private void OnBought(ShopBuyShopPackEvent e)
    {
        // Only the shown pack's purchase reloads the list; buying another pack leaves it as it is.
        if (_currentOffer?.ShopPack is { } pack && e.ShopPack.Id == pack.Id)
            Reload();
    }

    internal static WindowShopSpecialOffer Build(Transform parent, Vector2 size)
    {
        var rect = WindowLook.Rect(parent, nameof(WindowShopSpecialOffer), size);
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        var tile = rect.GameObject.AddComponent<WindowShopSpecialOffer>();
        tile._background = HomeLook.Card(rect.Transform, "Background", size, ShopLook.Center, Vector2.Zero, new Color(0.16f, 0.3f, 0.22f, 0.98f));
        // A new family needs an entry here, keyed by the pack's OriginalId. The first colour
        // equals the card's starting one above.
        tile._colorsBack.Add(new ColorName("shop_pack_special_offer_1", new Color(0.16f, 0.3f, 0.22f, 0.98f)));
        tile._colorsBack.Add(new ColorName("shop_pack_special_offer_2", new Color(0.14f, 0.22f, 0.4f, 0.98f)));
        tile._colorsBack.Add(new ColorName("shop_pack_special_offer_3", new Color(0.3f, 0.16f, 0.36f, 0.98f)));
        var top = ShopLook.Top;
        tile._title = HomeLook.Label(rect.Transform, "Timer", new Vector2(size.X - 200f, 56f), top, new Vector2(0f, -40f), WindowLook.SmallSize, WindowLook.Ink, bold: false);
        // 180 narrower than the tile, which leaves 90 on either side of a centred row for the
        // arrows, each 80 wide.
        tile._container = RewardTiles.Row(rect.Transform, "Content", new Vector2(size.X - 180f, WindowShopSpecialOfferItem.Size), top, new Vector2(0f, -170f), 6f);
        tile._oldPrice = ShopLook.Struck(rect.Transform, "OldPrice", new Vector2(240f, 56f), ShopLook.Bottom, new Vector2(-230f, 80f), WindowLook.BodySize);
        var buy = ShopLook.ListButton(rect.Transform, "Buy", new Vector2(360f, 110f), ShopLook.Bottom, new Vector2(110f, 80f), WindowLook.Accent, tile.OnClickBuy);
        tile.BuyButton = buy;
        tile.AddRedirect(buy);
        // The new price is the buy button's own caption, created empty and written by Initialize.
        tile._newPrice = ShopLook.Caption(buy, "", WindowLook.BodySize, WindowLook.AccentInk);
        var noAds = HomeLook.Card(rect.Transform, "NoAds", new Vector2(140f, 46f), new Vector2(0f, 1f), new Vector2(90f, -40f), ShopLook.Video);
        HomeLook.Label(noAds.Transform, "Text", new Vector2(136f, 44f), ShopLook.Center, Vector2.Zero, 26f, WindowLook.Ink).GameObject.AddComponent<TextUiLocalizer>().SetText("shop_pack_no_ads", "", "");
        tile._noAdsContent = noAds.GameObject;
        var left = ShopLook.ListButton(rect.Transform, "Prev", new Vector2(80f, 130f), new Vector2(0f, 0.5f), new Vector2(50f, 20f), WindowLook.Secondary, tile.OnClickPrev);
        ShopLook.Caption(left, "", WindowLook.TitleSize).Text = "<";
        tile._arrowLeft = left.GameObject;
        tile.AddRedirect(left);
        var right = ShopLook.ListButton(rect.Transform, "Next", new Vector2(80f, 130f), new Vector2(1f, 0.5f), new Vector2(-50f, 20f), WindowLook.Secondary, tile.OnClickNext);
        ShopLook.Caption(right, "", WindowLook.TitleSize).Text = ">";
        tile._arrowRight = right.GameObject;
        tile.AddRedirect(right);
        return tile;
    }
}
