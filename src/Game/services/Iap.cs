namespace Duskwater.Ironvale;

/// <summary>One entry of the store catalogue while it is built: the product id, the shop pack it sells, its platform and kind.</summary>
public readonly record struct Iap(string Id, string Pack, PlatformType Platform, StoreProductType Type);
