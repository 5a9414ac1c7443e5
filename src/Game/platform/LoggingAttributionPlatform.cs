using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The desktop's attribution platform: it writes each connect and each transaction to the log, and counts them.</summary>
public sealed class LoggingAttributionPlatform : IAttributionPlatform
{
    public int Connects { get; private set; }

    public List<string> Transactions { get; } = [];

    public void Connect(string apiKey)
    {
        Connects++;
        Log.Info("Attribution connected");
    }

    public void TrackTransaction(string apiKey, string productId, string currencyCode, int quantity, double unitPrice, string? transactionId, string receipt, string signature)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "{0} {1} x{2} {3}", productId, currencyCode, quantity, unitPrice);
        Transactions.Add(line);
        Log.Info("Attribution transaction " + line);
    }
}
