/*
 * Drives the simulated store from product set-up to the purchase result, with a nested listener
 * standing where the game's purchase code would. Initialize answers after a delay,
 * InitiatePurchase opens a dialog, and the choice made there reaches the listener as a processed
 * or failed purchase. What the listener returns from ProcessPurchase decides whether a purchase is
 * finished or stays in Pending for the next start.
 */
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public sealed class SimulatedStoreTests : IDisposable
{
    private readonly EconomyRig _rig = new(shippedContent: true);
    private readonly Listener _listener = new();
    private readonly SimulatedStore _store;

    public SimulatedStoreTests()
    {
        // The store takes its price from the pack whose id follows "product_", so the price has to
        // be set before Initialize runs.
        var pack = _rig.Pack("crystals_small", ShopPackType.Crystals);
        pack.RealPrice = 0.99f;
        _store = new Duskwater.Engine.GameObject(_rig.Profile.T.Runtime, "Store").AddComponent<SimulatedStore>();
        // Short frames of 0.05 s let the tests stop between 0.3 s and 0.6 s, on either side of the
        // store's start delay.
        _rig.Profile.T.Host.FrameSeconds = 0.05f;
        _rig.Profile.T.Step();
    }

    public void Dispose() => _rig.Dispose();

    private static StoreProductDefinition Definition(string id) => new(id, StoreProductType.Consumable, new Dictionary<string, string>());

    /// <summary>
    /// Brings the store past its start delay, so products can be looked up afterwards. It may be
    /// called again on the same store to act as the next start of the game.
    /// </summary>
    private void Start()
    {
        _store.Initialize(_listener, [Definition("product_crystals_small"), Definition("product_gone")]);
        _rig.Profile.T.Advance(0.6, realTime: true);
    }

    [Fact]
    public void Start_AfterItsDelay_PricesTheProductsOfRealPricePacks()
    {
        _store.Initialize(_listener, [Definition("product_crystals_small"), Definition("product_gone")]);
        // Half of the 0.6 s wait: the listener must not have been told yet. The second half
        // carries the store past its delay.
        _rig.Profile.T.Advance(0.3, realTime: true);
        Assert.Equal(0, _listener.Initialized);
        _rig.Profile.T.Advance(0.3, realTime: true);
        Assert.Equal(1, _listener.Initialized);
        var product = _store.WithId("product_crystals_small")!;
        Assert.Equal(("$0.99", "USD", 0.99m, true), (product.LocalizedPriceString, product.IsoCurrencyCode, product.LocalizedPrice, product.AvailableToPurchase));
        // No pack stands behind this id, so the product is still listed but can't be bought.
        Assert.False(_store.WithId("product_gone")!.AvailableToPurchase);
    }

    [Fact]
    public void Buy_InTheDialog_HandsOverAReceiptOfThePhoneStoresShape()
    {
        Start();
        var product = _store.WithId("product_crystals_small")!;
        _store.InitiatePurchase(product);
        Assert.NotNull(_store.Dialog);
        Assert.Equal("$0.99 USD", _store.Dialog!.Price.Text);

        _store.Dialog.Answer(StorePurchaseDialog.Choice.Buy);

        Assert.Equal([product], _listener.Processed);
        // The receipt is JSON inside JSON: Payload is a string that holds an object, and its
        // "json" field is again a string. Each level therefore needs its own parse before
        // productId can be read.
        var payload = JObject.Parse((string)JObject.Parse(product.Receipt!)["Payload"]!);
        Assert.Equal("product_crystals_small", (string)JObject.Parse((string)payload["json"]!)["productId"]!);
        Assert.Equal(SimulatedStore.Signature, (string)payload["signature"]!);
        Assert.Empty(_store.Pending);
        // The dialog is looked up only after one more frame, which gives its removal time to take
        // effect.
        _rig.Profile.T.Step();
        Assert.Null(_store.Dialog);
    }

    [Theory]
    [InlineData(StorePurchaseDialog.Choice.Cancel, StorePurchaseFailureReason.UserCancelled)]
    [InlineData(StorePurchaseDialog.Choice.Fail, StorePurchaseFailureReason.PaymentDeclined)]
    public void CancelOrFail_InTheDialog_ReportsAFailedPurchase(StorePurchaseDialog.Choice choice, StorePurchaseFailureReason reason)
    {
        Start();
        var product = _store.WithId("product_crystals_small")!;
        _store.InitiatePurchase(product);
        _store.Dialog!.Answer(choice);
        // The product and the reason must match in a single entry, so a failure reported twice
        // would not pass.
        Assert.Equal([(product.StoreId, reason)], _listener.Failed);
        Assert.Empty(_listener.Processed);
    }

    [Fact]
    public void PendingPurchase_IsHandedOverAgainAtTheNextStart_UntilTheGameCompletesIt()
    {
        Start();
        // Pending means the game has not finished with the purchase, so the store must keep it
        // although the player has paid.
        _listener.Answer = StorePurchaseProcessingResult.Pending;
        var product = _store.WithId("product_crystals_small")!;
        _store.InitiatePurchase(product);
        _store.Dialog!.Answer(StorePurchaseDialog.Choice.Buy);
        Assert.Single(_store.Pending);

        _listener.Answer = StorePurchaseProcessingResult.Complete;
        // The second start hands the kept purchase over without a dialog. That makes two calls in
        // all, and the Complete answer now clears it.
        Start();
        Assert.Equal(2, _listener.Processed.Count);
        Assert.Empty(_store.Pending);
    }

    [Fact]
    public void SecondPurchase_WhileTheDialogIsOpen_FailsAsPending()
    {
        Start();
        var product = _store.WithId("product_crystals_small")!;
        _store.InitiatePurchase(product);
        // The first dialog is still unanswered, so only this second request fails, and at once.
        _store.InitiatePurchase(product);
        Assert.Equal([(product.StoreId, StorePurchaseFailureReason.ExistingPurchasePending)], _listener.Failed);
    }

    private sealed class Listener : IStoreListener
    {
        public int Initialized { get; private set; }

        public List<StoreProduct> Processed { get; } = [];

        public List<(string, StorePurchaseFailureReason)> Failed { get; } = [];

        /// <summary>
        /// Read at the moment of each ProcessPurchase call, so a test can change it between two
        /// hand-overs.
        /// </summary>
        public StorePurchaseProcessingResult Answer { get; set; } = StorePurchaseProcessingResult.Complete;

        public void OnInitialized(IStoreController controller, object extensions) => Initialized++;

        public void OnInitializeFailed(StoreInitializationFailureReason reason)
        {
        }

        public StorePurchaseProcessingResult ProcessPurchase(StoreProduct product)
        {
            Processed.Add(product);
            return Answer;
        }

        public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason) => Failed.Add((product.StoreId, reason));
    }
}
