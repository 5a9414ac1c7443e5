namespace Duskwater.Ironvale;

/// <summary>An in-app store framework as its SDK is shaped: started with a product list and a listener.</summary>
public interface IStorePlatform
{
    /// <summary>Starts the store; the listener hears <see cref="IStoreListener.OnInitialized"/> or <see cref="IStoreListener.OnInitializeFailed"/> later.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> products);
}
