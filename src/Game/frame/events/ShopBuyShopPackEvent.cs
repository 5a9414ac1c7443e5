/*
 * Names the pack alone; unlike IapPurchaseCompleteEvent it has no store product, buy type or sale
 * flag.
 */
namespace Duskwater.Ironvale;

/// <summary>A shop pack purchase completed.</summary>
public readonly struct ShopBuyShopPackEvent
{
    public readonly Static.ShopPack ShopPack;

    public ShopBuyShopPackEvent(Static.ShopPack shopPack)
    {
        ShopPack = shopPack;
    }
}
