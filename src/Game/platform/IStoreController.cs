namespace Duskwater.Ironvale;

/// <summary>The started store: its catalogue and the start of a purchase. Main thread only.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product of that id, or null.</summary>
    StoreProduct? WithId(string id);

    /// <summary>Starts the purchase flow; the answer comes to the listener.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Confirms a purchase that the game answered <see cref="StorePurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
