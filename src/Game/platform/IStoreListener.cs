namespace Duskwater.Ironvale;

/// <summary>The store's callbacks to the game, on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, object extensions);

    void OnInitializeFailed(StoreInitializationFailureReason reason);

    /// <summary>A product was bought; its receipt is on the product.</summary>
    StorePurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason);
}
