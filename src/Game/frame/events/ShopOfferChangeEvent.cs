namespace Duskwater.Ironvale;

/// <summary>An offer changed; an ad offer sends itself, a plain offer sends no offer.</summary>
public readonly struct ShopOfferChangeEvent
{
    public readonly Core.ShopOffer? Offer;

    public ShopOfferChangeEvent(Core.ShopOffer? offer)
    {
        Offer = offer;
    }
}
