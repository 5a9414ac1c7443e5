namespace Duskwater.Ironvale;

/// <summary>
/// The in-app store as the shop uses it: its product list (to find a pack's product) and the purchase
/// of a product. A finished purchase comes back as <see cref="IapPurchaseCompleteEvent"/>; a failed
/// one is reported by the store itself, and the shop grants nothing.
/// </summary>
public interface IInAppStore : IStoreCatalogue
{
    /// <summary>Starts the store's purchase flow; a missing product is the store's error to report.</summary>
    void Buy(IStoreProduct? product);
}
