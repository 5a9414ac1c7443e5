/*
 * Checks how real-price packs become store products and how a purchase ends in a grant, an error
 * or a pending state. The rig supplies the player and the packs, while a hand-driven fake store
 * records what the manager asks and answers only when told. Packs must be added before Initialize,
 * because that call sends the catalogue to the store. Start then turns the recorded definitions
 * into products and reports them to the manager. Outcomes are read from the wallet, the open
 * windows, the analytics log and two lists filled by events.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Services;

public sealed class InAppStoreTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly FakeStorePlatform _store = new();
    private readonly RecordingAnalyticsPlatform _analytics = new();
    private readonly List<string> _errors = [];
    private readonly List<Static.ShopPack> _granted = [];
    private readonly InAppPurchaseManager _manager;

    public InAppStoreTests()
    {
        _rig.Stage("stage_0", 0);
        _rig.StartShop();
        // Read only after StartShop, as the manager and the event manager are reached through
        // static instances that must exist by now.
        _manager = InAppPurchaseManager.Instance!;
        _manager.Platform = _store;
        _manager.Analytics = new AnalyticsServiceAdapter(_analytics);
        _rig.Context.Store = _manager;
        EventManager.Instance!.Subscribe<IapPurchaseErrorEvent>(e => _errors.Add(e.ProductId));
        EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(e => _granted.Add(e.ShopPack));
    }

    public void Dispose() => _rig.Dispose();

    private WindowManager Windows => WindowManager.Instance!;

    /// <summary>
    /// The defaults give a stage 0 pack of 80 crystals for 0.99. A family passes as the original
    /// id, which lets packs of different stages stand for one product line.
    /// </summary>
    private Static.ShopPack CrystalPack(string id = "crystals_small", float price = 0.99f, int crystals = 80, int stage = 0, string? family = null)
    {
        var pack = _rig.Pack(id, ShopPackType.Crystals, stage: stage, originalId: family);
        pack.RealPrice = price;
        pack.Currency = [new Static.CurrencyContainer(ProfilerWalletCurrencyType.Crystals, crystals)];
        return pack;
    }

    /// <summary>
    /// The order matters: the fake builds its products from the definitions Initialize recorded,
    /// and with none recorded its Last call would throw.
    /// </summary>
    private void Start()
    {
        _manager.Initialize();
        _store.Start(_manager);
    }

    [Fact]
    public void Catalogue_WithoutARealPricePack_IsEmpty()
    {
        // Zero and negative prices both keep a pack out. Single also shows that the store is still
        // started, once, with an empty list.
        _rig.Pack("gold", ShopPackType.Gold).RealPrice = 0f;
        _rig.Pack("odd", ShopPackType.Gold).RealPrice = -1f;
        _manager.Initialize();
        Assert.Empty(_store.Definitions.Single());
    }

    [Fact]
    public void Catalogue_HoldsEachRealPriceProductOnce_AsConsumables_ByTheDesktopsAndroidIds()
    {
        CrystalPack("crystals_1", family: "crystals");
        var tier = CrystalPack("crystals_2", stage: 3, family: "crystals");
        // The stage 3 tier shares the Android id of the first pack, so the two packs must collapse
        // into one product.
        tier.AndroidProductId = "product_crystals_1";
        var sub = _rig.Pack("vip", ShopPackType.Subscription);
        sub.RealPrice = 4.99f;
        // The iOS id must not show up in the result: the product id follows the Android one, and
        // even a subscription pack is offered as a consumable.
        sub.IosProductId = "ios_vip";
        _manager.Initialize();
        var products = _store.Definitions.Single();
        Assert.Equal(["product_crystals_1", "product_vip"], products.Select(p => p.Id));
        Assert.All(products, p => Assert.Equal(StoreProductType.Consumable, p.Type));
        Assert.Equal("product_vip", products[1].StoreIds["GooglePlay"]);
    }

    [Fact]
    public void Initialize_StartsTheStoreAgainUntilItHasAnswered_ThenNeverAgain()
    {
        _manager.Initialize();
        // No answer has come yet, so the second call starts the store again and the count reaches
        // 2. After the answer a third call leaves it at 2.
        _manager.Initialize();
        Assert.Equal(2, _store.Definitions.Count);
        _store.Start(_manager);
        Assert.True(_manager.IsInitialized);
        _manager.Initialize();
        Assert.Equal(2, _store.Definitions.Count);
    }

    [Fact]
    public void Purchase_ThroughTheShop_GrantsItsPackOnce_ClosesThePreloader_AndReportsCents()
    {
        var pack = CrystalPack(price: 4.99f);
        Start();
        var crystals = _rig.Crystals;

        // Buying only opens the preloader and records a request. The crystals come with
        // ProcessPurchase, which plays the store's later answer.
        _rig.Player.Shop.BuyShopPack(pack, false, 1f);
        Assert.True(Windows.IsOpen<WindowPreloader>());
        var bought = _store.Purchases.Single();
        Assert.Equal(StorePurchaseProcessingResult.Complete, _manager.ProcessPurchase(bought));

        Assert.Equal(crystals + 80, _rig.Crystals);
        Assert.Equal([pack], _granted);
        Assert.False(Windows.IsOpen<WindowPreloader>());
        // The price 4.99 is reported as 499 cents. As a float it lies just below 4.99, so
        // multiplying by 100 and truncating would give 498.
        Assert.Contains("business USD 499 Crystals crystals_small ''", _analytics.Events);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("unavailable")]
    [InlineData("store throws")]
    [InlineData("store fails")]
    public void Purchase_ThatCannotGoThrough_GivesTheErrorEvent_WithThePreloaderClosed_AndGrantsNothing(string how)
    {
        var pack = CrystalPack();
        Start();
        // Set after Start, since Start creates its products as available. The other two cases
        // break later: one inside the request itself, one through the failure callback once the
        // request has been recorded.
        if (how == "unavailable")
            _store.Products.Single().AvailableToPurchase = false;
        _store.Throws = how == "store throws";

        _manager.Buy(_store.Products.Single());
        if (how == "store fails")
            _manager.OnPurchaseFailed(_store.Purchases.Single(), StorePurchaseFailureReason.PaymentDeclined);

        Assert.Equal([pack.AndroidProductId], _errors);
        Assert.False(Windows.IsOpen<WindowPreloader>());
        Assert.Empty(_granted);
    }

    [Fact]
    public void Purchase_WhoseProductHasNoPackAtThePlayersStage_StaysPending_AndGrantsNothing()
    {
        // The product still reaches the catalogue, but the lookup at the player's stage finds no
        // pack for it. Pending leaves the payment unconfirmed instead of using it up with nothing
        // granted.
        CrystalPack(stage: 5);
        Start();
        _rig.Log.ExpectError("stays pending");
        var crystals = _rig.Crystals;

        var result = _manager.ProcessPurchase(_store.Products.Single());

        Assert.Equal(StorePurchaseProcessingResult.Pending, result);
        Assert.Equal(crystals, _rig.Crystals);
        Assert.Empty(_granted);
    }

    [Fact]
    public void Buy_BeforeTheStoreHasStarted_ShowsTheAlert_AndTheErrorEvent()
    {
        var pack = CrystalPack();
        _manager.Initialize();
        // The product is built by hand because the store has not answered and its own list is
        // still empty.
        _manager.Buy(new StoreProduct(pack.AndroidProductId, StoreProductType.Consumable));
        Assert.Equal([pack.AndroidProductId], _errors);
        Assert.Equal(LocalizationHelper.GetLocale(InAppPurchaseManager.StoreUnavailableKey), Windows.Get<WindowAlert>()!.Title.Text);
        Assert.False(Windows.IsOpen<WindowPreloader>());
        Assert.Empty(_store.Purchases);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Attribution_HearsACompletedPurchaseInReleaseBuildsOnly_WithTheReceiptsOrderAndSignature(bool debug, int reports)
    {
        _rig.Profile.T.Runtime.App.IsDebugBuild = debug;
        _rig.Profile.T.Runtime.App.Version = "1.4.0";
        var attribution = new Duskwater.Engine.GameObject(_rig.Profile.T.Runtime, "Attribution").AddComponent<AttributionServiceAdapter>();
        var platform = new LoggingAttributionPlatform();
        attribution.Platform = platform;
        _manager.Attribution = attribution;
        CrystalPack();
        Start();
        var product = _store.Products.Single();
        product.LocalizedPrice = 0.99m;
        product.IsoCurrencyCode = "USD";
        // The receipt nests JSON twice: Payload is a string holding an object, whose json field is
        // again a string with the orderId inside, next to the signature.
        product.Receipt = """{"Payload":"{\"json\":\"{\\\"orderId\\\":\\\"A1\\\"}\",\"signature\":\"sig\"}"}""";

        _manager.ProcessPurchase(product);

        Assert.Equal(reports, platform.Transactions.Count);
        if (reports > 0)
            Assert.Equal("product_crystals_small USD x1 0.99", platform.Transactions[0]);
        // Analytics hears the purchase in both cases, as 99 cents; the debug flag holds back only
        // the attribution report.
        Assert.Contains(_analytics.Events, e => e.StartsWith("business USD 99", StringComparison.Ordinal));
    }

    [Fact]
    public void Attribution_OfAReceiptThatIsNotJson_IsLoggedAndNotSent()
    {
        var attribution = new Duskwater.Engine.GameObject(_rig.Profile.T.Runtime, "Attribution").AddComponent<AttributionServiceAdapter>();
        var platform = new LoggingAttributionPlatform();
        attribution.Platform = platform;
        _manager.Attribution = attribution;
        _rig.Log.ExpectError("cannot be read");
        _manager.OnProcessPurchase(new StoreProduct("p", StoreProductType.Consumable) { Receipt = "not json" });
        // A product with no receipt set sends nothing either.
        _manager.OnProcessPurchase(new StoreProduct("p", StoreProductType.Consumable));
        Assert.Empty(platform.Transactions);
    }

    /// <summary>A store framework the test starts and answers by hand.</summary>
    private sealed class FakeStorePlatform : IStorePlatform, IStoreController
    {
        public List<IReadOnlyList<StoreProductDefinition>> Definitions { get; } = [];

        public List<StoreProduct> Products { get; } = [];

        public List<StoreProduct> Purchases { get; } = [];

        public bool Throws { get; set; }

        IReadOnlyList<StoreProduct> IStoreController.Products => Products;

        /// <summary>
        /// Records the catalogue without answering, so a test can act while the store is still
        /// starting.
        /// </summary>
        public void Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> products) => Definitions.Add(products);

        public void Start(IStoreListener listener)
        {
            // Cleared first so that a second start does not double the products. They follow the
            // latest definitions, and the fake passes itself as the controller.
            Products.Clear();
            Products.AddRange(Definitions.Last().Select(d => new StoreProduct(d.Id, d.Type) { AvailableToPurchase = true }));
            listener.OnInitialized(this, this);
        }

        public StoreProduct? WithId(string id) => Products.Find(p => p.StoreId == id);

        public void InitiatePurchase(StoreProduct product)
        {
            // The throw comes before the add, so a request that throws leaves no entry in
            // Purchases.
            if (Throws)
                throw new InvalidOperationException("store down");
            Purchases.Add(product);
        }

        /// <summary>
        /// Does nothing, as the tests judge completion by the value ProcessPurchase returns.
        /// </summary>
        public void ConfirmPendingPurchase(StoreProduct product)
        {
        }
    }
}
