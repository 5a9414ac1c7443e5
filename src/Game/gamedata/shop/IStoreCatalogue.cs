namespace Duskwater.Ironvale;

/// <summary>The in-app store's product list, as the shop pack table reads it.</summary>
public interface IStoreCatalogue
{
    /// <summary>Every product of the store; null while the store has not initialised.</summary>
    IReadOnlyList<IStoreProduct>? Products { get; }
}
