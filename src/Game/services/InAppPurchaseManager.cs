using Duskwater.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Duskwater.Ironvale;

/// <summary>
/// Connects the shop's real-money packs to the in-app store: builds the catalogue from the packs with a
/// real price, starts the store, runs a purchase behind the loading window, and turns the store's
/// answers into <see cref="IapInitializedEvent"/>, <see cref="IapPurchaseCompleteEvent"/> (the shop
/// grants on it) and <see cref="IapPurchaseErrorEvent"/>. A process-wide manager and the store's
/// listener; main thread only.
/// </summary>
/// <remarks>
/// A bought product whose pack cannot be found is left pending in the store, not confirmed, so a paid
/// purchase is never consumed without its grant; the store hands it over again at its next start.
/// </remarks>
public sealed class InAppPurchaseManager : Singleton<InAppPurchaseManager>, IInAppStore, IStoreListener
{
    /// <summary>The alert of a purchase asked for before the store has started.</summary>
    public const string StoreUnavailableKey = "window_alert_store_unavailable";

    /// <summary>The alert of a purchase the store did not complete (other than one the player cancelled).</summary>
    public const string PurchaseFailedKey = "window_alert_purchase_failed";

    private object? _storeExtensionProvider;
    private IStorePlatform? _platform;

    /// <summary>The started store's controller; null until the store reports itself initialised.</summary>
    public IStoreController? StoreController { get; private set; }

    public bool IsInitialized => StoreController is not null && _storeExtensionProvider is not null;

    /// <summary>The store's products; null until it has initialised.</summary>
    public IReadOnlyList<IStoreProduct>? Products => StoreController?.Products;

    /// <summary>The store framework; the desktop's simulated store on this object unless set.</summary>
    public IStorePlatform Platform
    {
        get => _platform ??= GetComponent<IStorePlatform>() ?? GameObject.AddComponent<SimulatedStore>();
        set => _platform = value;
    }

    /// <summary>Where real-money purchases are reported; the services' analytics unless set.</summary>
    public IAnalyticsService? Analytics { get; set; }

    /// <summary>The attribution that hears completed purchases in release builds; the services' unless set.</summary>
    public AttributionServiceAdapter? Attribution { get; set; }

    /// <summary>Builds the catalogue and starts the store; nothing when it has initialised already.</summary>
    public void Initialize()
    {
        if (IsInitialized)
            return;
        var platform = ProfileContext.Of(Runtime).Platform;
        var entries = new List<Iap>();
        foreach (var pack in ShopPackProvider.Instance.ItemList)
            if (pack.RealPrice > 0f)
                entries.Add(new Iap(ShopPackProvider.ProductIdOf(pack, platform), pack.Id, PlatformType.All, StoreProductType.Consumable));

        var products = new List<StoreProductDefinition>();
        foreach (var entry in entries)
        {
            if (entry.Platform != PlatformType.All && entry.Platform != platform)
                continue;
            // Several tiers of a family may sell the same product; the store lists it once.
            if (products.Exists(p => p.Id == entry.Id))
                continue;
            var ids = new Dictionary<string, string>(StringComparer.Ordinal) { ["AppleAppStore"] = entry.Id, ["GooglePlay"] = entry.Id };
            products.Add(new StoreProductDefinition(entry.Id, entry.Type, ids));
        }
        Platform.Initialize(this, products);
    }

    /// <summary>Buys a store product for the shop; the grant follows as <see cref="IapPurchaseCompleteEvent"/>.</summary>
    public void Buy(IStoreProduct? product)
    {
        Log.Info("Initialize purchase " + (IsInitialized ? "True" : "False"));
        if (!IsInitialized)
        {
            NotReady(product?.StoreId ?? "");
            return;
        }
        if (product is null)
        {
            Log.Error("Null product");
            return;
        }
        ShowPreloader();
        if (NetworkManager.Instance?.IsInternetAvailable ?? true)
        {
            try
            {
                if (StoreController!.WithId(product.StoreId) is { AvailableToPurchase: true } available)
                {
                    StoreController.InitiatePurchase(available);
                    return;
                }
            }
            catch (Exception ex)
            {
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Inapp buy error: {0}", ex));
            }
        }
        OnPurchaseError(product.StoreId);
        TellPurchaseFailed();
    }

    /// <summary>Buys the product of a store id; a missing or unavailable product is a failed purchase.</summary>
    public void Buy(string productId)
    {
        if (!IsInitialized)
        {
            NotReady(productId);
            return;
        }
        ShowPreloader();
        if (NetworkManager.Instance?.IsInternetAvailable ?? true)
        {
            try
            {
                if (StoreController!.WithId(productId) is { AvailableToPurchase: true } available)
                {
                    StoreController.InitiatePurchase(available);
                    return;
                }
            }
            catch (Exception ex)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Inapp buy error: {0}", ex));
            }
        }
        OnPurchaseError(productId);
        TellPurchaseFailed();
    }

    public void OnInitialized(IStoreController controller, object extensions)
    {
        StoreController = controller;
        _storeExtensionProvider = extensions;
        EventManager.Instance?.Publish(new IapInitializedEvent());
    }

    public void OnInitializeFailed(StoreInitializationFailureReason reason)
    {
        Log.Info("initialized failed " + reason);
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Inapp intialization error: {0}", reason);
        if (reason == StoreInitializationFailureReason.PurchasingUnavailable)
            Log.Info(text);
        else
            Log.Error(text);
    }

    public StorePurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        Log.Info("Inapp purchase process: " + product.StoreId);
        ClosePreloader();
        var context = ProfileContext.Of(Runtime);
        var stage = context.Player?.Progress.GetLastOpenedStageNumber(StageType.Usual) ?? 0;
        var pack = ShopPackProvider.Instance.GetItemByProductId(product, stage, context.Platform);
        if (pack is null)
        {
            Log.Error("Inapp purchase " + product.StoreId + " has no shop pack at stage " + stage + "; it stays pending and is not granted.");
            return StorePurchaseProcessingResult.Pending;
        }
        EventManager.Instance?.Publish(new IapPurchaseCompleteEvent(product, pack, ShopPackBuyType.RealCurrency, false));
        if (pack.Type != ShopPackType.Subscription)
        {
            try
            {
                if (ReportTo() is { } analytics)
                    analytics.RealBuy(pack);
                else
                    Log.Error("Late buy, analytics not initialized!");
                if (!FileDataHelper.IsDebug(Runtime.App))
                    OnProcessPurchase(product);
            }
            catch (Exception ex)
            {
                Log.Error("The report of purchase " + product.StoreId + " failed: " + ex.Message);
            }
        }
        return StorePurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason)
    {
        ArgumentNullException.ThrowIfNull(product);
        Log.Info("Inapp purchase failed: " + product.StoreId + " " + reason);
        OnPurchaseError(product.StoreId);
        // A player who cancelled knows; any other failure is told, so a purchase never ends without a word.
        if (reason != StorePurchaseFailureReason.UserCancelled)
            TellPurchaseFailed();
    }

    /// <summary>Closes the loading window and publishes <see cref="IapPurchaseErrorEvent"/>.</summary>
    public void OnPurchaseError(string productId)
    {
        ClosePreloader();
        EventManager.Instance?.Publish(new IapPurchaseErrorEvent(productId));
    }

    /// <summary>The attribution report of a purchase, from its receipt; a receipt that cannot be read is reported in the log and nothing is sent.</summary>
    public void OnProcessPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var unitPrice = (double)product.LocalizedPrice;
        var currency = product.IsoCurrencyCode;
        JObject? payload;
        try
        {
            var receipt = product.Receipt is null ? null : JsonConvert.DeserializeObject<JObject>(product.Receipt);
            var payloadText = (string?)receipt?["Payload"];
            payload = payloadText is null ? null : JsonConvert.DeserializeObject<JObject>(payloadText);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or ArgumentException)
        {
            Log.Error("The receipt of " + product.StoreId + " cannot be read: " + ex.Message);
            return;
        }
        if (payload is null)
            return;
        CompletedAndroidPurchase(product.StoreId, currency, 1, unitPrice, (string?)payload["json"] ?? "", (string?)payload["signature"] ?? "");
    }

    public void CompletedAndroidPurchase(string productId, string currencyCode, int quantity, double unitPrice, string receipt, string signature)
    {
        var attribution = Attribution ?? CurrentServices()?.AttributionService;
        if (attribution is null)
        {
            Log.Info("No attribution to report " + productId);
            return;
        }
        attribution.TrackTransaction(productId, currencyCode, quantity, unitPrice, receipt, signature);
    }

    private IAnalyticsService? ReportTo() => Analytics ?? CurrentServices()?.AnalyticsService;

    private static Services? CurrentServices() => App.IsExist ? App.Instance?.Services : null;

    private void TellPurchaseFailed()
    {
        if (WindowManager.Instance is not { } windows)
            return;
        WindowTemplates.RegisterAll(Runtime);
        windows.Show<WindowAlert>()?.Initialize(PurchaseFailedKey);
    }

    /// <summary>A purchase before the store has started: the player is told, and it fails as an unavailable product does.</summary>
    private void NotReady(string productId)
    {
        if (WindowManager.Instance is { } windows)
        {
            WindowTemplates.RegisterAll(Runtime);
            windows.Show<WindowAlert>()?.Initialize(StoreUnavailableKey);
        }
        OnPurchaseError(productId);
    }

    private void ShowPreloader()
    {
        if (WindowManager.Instance is not { } windows)
            return;
        WindowTemplates.RegisterAll(Runtime);
        windows.Show<WindowPreloader>()?.Initialize(false, null);
    }

    private static void ClosePreloader()
    {
        if (WindowManager.Instance is { } windows && windows.IsOpen<WindowPreloader>())
            windows.Close<WindowPreloader>(false, false);
    }
}
