/*
 * Identifies the failed purchase by product id alone; no reason or error code travels with it.
 */
namespace Duskwater.Ironvale;

/// <summary>A store purchase failed.</summary>
public readonly struct IapPurchaseErrorEvent
{
    public readonly string ProductId;

    public IapPurchaseErrorEvent(string productId)
    {
        ProductId = productId;
    }
}
