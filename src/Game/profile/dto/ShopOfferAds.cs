namespace Duskwater.Ironvale.Dto;

/// <summary>A saved ad offer; stored with its type name in the list of offers.</summary>
public sealed class ShopOfferAds : ShopOffer
{
    public int AdsRequire;
    public int AdsSeen;

    public ShopOfferAds()
    {
    }

    public ShopOfferAds(Core.ShopOfferAds offer)
        : base(offer)
    {
        AdsRequire = offer.AdsRequire;
        AdsSeen = offer.AdsSeen;
    }

    public override Core.ShopOffer ToCore() => new Core.ShopOfferAds(this);
}
