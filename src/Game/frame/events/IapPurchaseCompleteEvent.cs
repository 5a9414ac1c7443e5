namespace Duskwater.Ironvale;

/// <summary>
/// A purchase finished: in the store (with its product) or in game currency or by ads (no product).
/// The constructor takes the product first.
/// </summary>
public readonly struct IapPurchaseCompleteEvent
{
    public readonly Static.ShopPack? ShopPack;
    public readonly IStoreProduct? Product;
    public readonly ShopPackBuyType BuyType;
    public readonly bool Sale;

    public IapPurchaseCompleteEvent(IStoreProduct? product, Static.ShopPack? shopPack, ShopPackBuyType buyType, bool sale)
    {
        ShopPack = shopPack;
        Product = product;
        BuyType = buyType;
        Sale = sale;
    }
}
