/*
 * Shows one shop category's offers as a single tile. Start and each ShopOfferChangeEvent ask the
 * shop for the category's next offer and pass it to Initialize, or hide the tile when there is
 * none. OnTick counts the held offer down and, once it has ended, goes back through Initialize
 * with the following one.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The shop offers of one category: the one that ends first counts down, the badge counts them all,
/// and the tile moves on to the next offer when one ends. With none, it hides and takes no room.
/// </summary>
public sealed class WindowHomeStagesOfferItem : WindowHomeStagesTile
{
    /// <summary>
    /// Build sets this right after BuildTile; Start already queries the shop with it, so it must be
    /// in place before Start runs.
    /// </summary>
    private ShopPackCategory _category;
    private Core.ShopOffer? _offer;

    public ShopPackCategory Category => _category;

    public Core.ShopOffer? Offer => _offer;

    public void Initialize(Core.ShopOffer offer)
    {
        _offer = offer;
        // The count covers the category's offers with a product, so the tile can hide even though
        // an offer was passed in.
        var k = ShopHelper.GetOffersByCategoryWithProduct(_category).Count;
        if (k == 0)
        {
            Hide();
            return;
        }
        ShowRoot(true);
        SubscribeTick();
        SetPicture(SpriteHelper.GetOfferIconByCategory(_category));
        ShowDot(true, k);
        SetSize(new System.Numerics.Vector2(Size, Size));
        OnTick();
    }

    public override void OnTick()
    {
        if (_offer is { } offer && offer.IsActive())
        {
            SetText(TimeHelper.GetOfferData(offer.TimeLeft));
            return;
        }
        if (Player?.Shop.GetClosesOffer(_category) is { } next)
        {
            Initialize(next);
            return;
        }
        Hide();
    }

    public override void OnClick()
    {
        var offers = ShopHelper.GetOffersByCategoryWithProduct(_category);
        HomeServices.Of(Runtime).Connections.ShowSpecialOffers(_category, offers);
    }

    protected override void Start()
    {
        if (Player?.Shop.GetClosesOffer(_category) is { } offer)
        {
            RestoreSize();
            Initialize(offer);
        }
        else
        {
            Hide();
        }
        // This subscription outlives Hide, which stops just the ticks, so a later offer brings a
        // hidden tile back.
        this.Subscribe<ShopOfferChangeEvent>(_ => OnChange());
    }

    private void OnChange()
    {
        if (Player?.Shop.GetClosesOffer(_category) is { } offer)
            Initialize(offer);
        else
            Hide();
    }

    private void Hide()
    {
        ShowRoot(false);
        SetSize(System.Numerics.Vector2.Zero);
        UnsubscribeTick();
    }

    internal static WindowHomeStagesOfferItem Build(Transform parent, ShopPackCategory category)
    {
        var tile = BuildTile<WindowHomeStagesOfferItem>(parent, "Offer" + category, null, clickable: true, numbered: true);
        tile._category = category;
        return tile;
    }
}
