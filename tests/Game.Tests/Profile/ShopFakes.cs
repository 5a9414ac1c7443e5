namespace Duskwater.Ironvale.Tests.Profile;

internal sealed record FakeProduct(string StoreId) : IStoreProduct;

/// <summary>A store whose catalogue a test fills; purchases are only recorded.</summary>
internal sealed class FakeStore : IInAppStore
{
    public List<IStoreProduct> Catalogue { get; } = [];

    public IReadOnlyList<IStoreProduct>? Products => Catalogue;

    public List<IStoreProduct?> Bought { get; } = [];

    public void Buy(IStoreProduct? product) => Bought.Add(product);
}

internal sealed class FakeAds : IAdvertisementService
{
    public List<bool> Switches { get; } = [];

    public void EnableAds(bool state) => Switches.Add(state);
}
