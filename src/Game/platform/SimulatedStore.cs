using System.Globalization;
using Duskwater.Engine;
using Newtonsoft.Json;

namespace Duskwater.Ironvale;

/// <summary>
/// The desktop's in-app store. Its catalogue is the products the game asks for, priced from the shop
/// pack rows with a real price (by the desktop's product ids, the Android ones), shown as "$0.99" in
/// "USD"; a product without such a row is not for sale. It starts <see cref="InitializeDelaySeconds"/>
/// of real time after it is asked. A purchase asks the player in <see cref="StorePurchaseDialog"/>:
/// Buy hands the game a receipt of the phone store's shape, Cancel and Fail report a failed purchase.
/// Nothing is charged. A purchase the game leaves pending stays in memory and is handed over again
/// when this store is started again; it is not kept on disk.
/// Main thread only.
/// </summary>
public sealed class SimulatedStore : Component, IStorePlatform, IStoreController
{
    public const string Currency = "USD";
    public const string Signature = "simulated-store-unsigned";

    private readonly List<StoreProduct> _products = [];
    private readonly List<StoreProduct> _pending = [];
    private IStoreListener? _listener;
    private double _startAt = -1;
    private StorePurchaseDialog? _dialog;
    private int _orders;

    /// <summary>Real seconds from <see cref="Initialize"/> to the store's answer.</summary>
    public float InitializeDelaySeconds { get; set; } = 0.5f;

    public IReadOnlyList<StoreProduct> Products => _products;

    /// <summary>Purchases bought but not yet confirmed by the game.</summary>
    public IReadOnlyList<StoreProduct> Pending => _pending;

    /// <summary>The confirmation on screen, or null.</summary>
    public StorePurchaseDialog? Dialog => _dialog is { IsDestroyed: false } ? _dialog : null;

    public void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(products);
        _listener = listener;
        _products.Clear();
        foreach (var definition in products)
            _products.Add(Price(definition));
        _startAt = Runtime.Clock.RealtimeSinceStartup + InitializeDelaySeconds;
    }

    public StoreProduct? WithId(string id) => _products.Find(p => p.StoreId == id);

    public void InitiatePurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var listener = _listener ?? throw new InvalidOperationException("The store has not started.");
        if (Dialog is not null)
        {
            listener.OnPurchaseFailed(product, StorePurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        if (!product.AvailableToPurchase)
        {
            listener.OnPurchaseFailed(product, StorePurchaseFailureReason.ProductUnavailable);
            return;
        }
        _dialog = StorePurchaseDialog.Create(Transform, product, Title(product), choice => OnChoice(product, choice));
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (_pending.Remove(product))
            Log.Info("Store purchase confirmed " + product.StoreId);
    }

    protected override void Update()
    {
        if (_startAt < 0 || Runtime.Clock.RealtimeSinceStartup < _startAt)
            return;
        _startAt = -1;
        var listener = _listener!;
        Log.Info("Store started with " + _products.Count.ToString(CultureInfo.InvariantCulture) + " products");
        listener.OnInitialized(this, this);
        foreach (var product in _pending.ToList())
            Deliver(product);
    }

    private void OnChoice(StoreProduct product, StorePurchaseDialog.Choice choice)
    {
        _dialog = null;
        var listener = _listener!;
        switch (choice)
        {
            case StorePurchaseDialog.Choice.Buy:
                product.TransactionId = "SIM." + (++_orders).ToString(CultureInfo.InvariantCulture);
                product.Receipt = Receipt(product);
                _pending.Add(product);
                Deliver(product);
                break;
            case StorePurchaseDialog.Choice.Cancel:
                listener.OnPurchaseFailed(product, StorePurchaseFailureReason.UserCancelled);
                break;
            default:
                listener.OnPurchaseFailed(product, StorePurchaseFailureReason.PaymentDeclined);
                break;
        }
    }

    /// <summary>The pack's title in the game's language, as a phone store lists the product; its id when no pack sells it.</summary>
    private string Title(StoreProduct product)
    {
        var context = ProfileContext.Of(Runtime);
        var stage = context.Player?.Progress.GetLastOpenedStageNumber(StageType.Usual) ?? 0;
        if (ShopPackProvider.Instance.GetItemByProductId(product, stage, context.Platform) is not { } pack)
            return product.StoreId;
        return LocalizationHelper.GetLocale(LocalizationHelper.IsLocaleExist(pack.Id) ? pack.Id : pack.OriginalId);
    }

    private void Deliver(StoreProduct product)
    {
        if (_listener!.ProcessPurchase(product) == StorePurchaseProcessingResult.Complete)
            _pending.Remove(product);
        else
            Log.Info("Store purchase pending " + product.StoreId);
    }

    /// <summary>The phone store's receipt: a "Payload" text holding JSON with the order as "json" and its "signature".</summary>
    private static string Receipt(StoreProduct product)
    {
        var order = JsonConvert.SerializeObject(new Dictionary<string, object>
        {
            ["orderId"] = product.TransactionId ?? "",
            ["productId"] = product.StoreId,
            ["purchaseState"] = 0,
        });
        var payload = JsonConvert.SerializeObject(new Dictionary<string, string> { ["json"] = order, ["signature"] = Signature });
        return JsonConvert.SerializeObject(new Dictionary<string, string> { ["Store"] = "GooglePlay", ["TransactionID"] = product.TransactionId ?? "", ["Payload"] = payload });
    }

    private static StoreProduct Price(StoreProductDefinition definition)
    {
        var product = new StoreProduct(definition.Id, definition.Type) { IsoCurrencyCode = Currency };
        var pack = ShopPackProvider.Instance.ItemList.Find(p => p.RealPrice > 0f && ShopPackProvider.ProductIdOf(p, PlatformType.Android) == definition.Id);
        if (pack is null)
            return product;
        product.LocalizedPrice = Math.Round((decimal)pack.RealPrice, 2);
        product.LocalizedPriceString = "$" + product.LocalizedPrice.ToString("0.00", CultureInfo.InvariantCulture);
        product.AvailableToPurchase = true;
        return product;
    }
}
