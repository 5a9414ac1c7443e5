namespace Duskwater.Ironvale;

/// <summary>A product of the store's catalogue with its price as the store shows it, and the receipt of its last purchase.</summary>
public sealed class StoreProduct(string storeId, StoreProductType type) : IStoreProduct
{
    public string StoreId { get; } = storeId;

    public StoreProductType Type { get; } = type;

    public bool AvailableToPurchase { get; set; }

    /// <summary>The price in the store's currency.</summary>
    public decimal LocalizedPrice { get; set; }

    /// <summary>The price as the store shows it, for example "$0.99".</summary>
    public string LocalizedPriceString { get; set; } = "";

    /// <summary>The ISO code of the store's currency, for example "USD".</summary>
    public string IsoCurrencyCode { get; set; } = "";

    /// <summary>The receipt of the purchase being processed; null before any.</summary>
    public string? Receipt { get; set; }

    public string? TransactionId { get; set; }
}
