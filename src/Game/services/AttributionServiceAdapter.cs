using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The install attribution of release builds, on a child object of the application object: it
/// connects when it starts and each time the game comes back from the background (the window
/// regains focus), and reports the store's completed purchases. The platform's key is not kept in
/// the game: the desktop platform needs none.
/// </summary>
public sealed class AttributionServiceAdapter : Component
{
    public const string ObjectName = "AttributionService";

    /// <summary>The attribution platform's app key; empty on the desktop.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>The platform behind the adapter; the logging one unless set.</summary>
    public IAttributionPlatform Platform { get; set; } = new LoggingAttributionPlatform();

    public void AttributionConnect()
    {
        Log.Info("Attribution connect");
        Platform.Connect(ApiKey);
    }

    /// <summary>Reports a completed purchase as a transaction without a transaction id.</summary>
    public void TrackTransaction(string productId, string currencyCode, int quantity, double unitPrice, string receipt, string signature) =>
        Platform.TrackTransaction(ApiKey, productId, currencyCode, quantity, unitPrice, null, receipt, signature);

    protected override void Start() => AttributionConnect();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            AttributionConnect();
    }
}
