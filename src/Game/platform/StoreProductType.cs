namespace Duskwater.Ironvale;

/// <summary>The store's kinds of product.</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
