namespace Duskwater.Ironvale;

/// <summary>A product of the in-app store catalogue, as the shop pack table sees it.</summary>
public interface IStoreProduct
{
    /// <summary>The product's id in the store.</summary>
    string StoreId { get; }
}
