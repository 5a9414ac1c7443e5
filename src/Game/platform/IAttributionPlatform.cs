namespace Duskwater.Ironvale;

/// <summary>An install-attribution platform as its SDK is shaped: an instance per app key that connects and reports purchases.</summary>
public interface IAttributionPlatform
{
    void Connect(string apiKey);

    void TrackTransaction(string apiKey, string productId, string currencyCode, int quantity, double unitPrice, string? transactionId, string receipt, string signature);
}
