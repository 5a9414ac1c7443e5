using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The profile's shop: buying and granting packs, and its offers, triggers and subscriptions, which it
/// keeps in three side files of the player's folder ("sdo", "sdt", "sds") and rewrites at every change.
/// Its event handlers, and those of its offers and triggers, stay registered until the profile that
/// owns it is replaced (<see cref="Release"/>); a released shop writes no file again. Main thread only.
/// </summary>
public sealed partial class Shop
{
    /// <summary>Videos an ad offer needs by pack family; any other family needs <see cref="DefaultAdsRequire"/>.</summary>
    public static readonly IReadOnlyDictionary<string, int> AdsRequireByFamily = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["shop_pack_special_tiny_ads_offer_1"] = 1,
        ["shop_pack_special_small_ads_offer_1"] = 3,
        ["shop_pack_special_big_ads_offer_1"] = 9,
    };

    public const int DefaultAdsRequire = 5;

    /// <summary>The free chests' counters: one common chest a day, one rare chest a week.</summary>
    public const string ChestUsualCounterId = "chest_usual";
    public const string ChestRareCounterId = "chest_rare";
    public const int ChestUsualPeriod = 86_400;
    public const int ChestRarePeriod = 604_800;

    /// <summary>The storage keys of the side files: the triggers, the subscriptions and the offers.</summary>
    public const string TriggersFileName = "sdt";
    public const string SubscriptionsFileName = "sds";
    public const string OffersFileName = "sdo";

    /// <summary>The sound of a finished purchase.</summary>
    public const string PurchaseSound = "upgrade";

    private readonly string _fileNameTriggers;
    private readonly string _fileNameSubscriptions;
    private readonly string _fileNameOffers;
    private readonly JsonDiskStorageService _storageService;
    // Side files that could neither be read nor kept aside: writing them would destroy what they hold.
    private readonly HashSet<string> _heldFiles = new(StringComparer.Ordinal);
    // Side files whose last write failed: the failure is logged once until a write succeeds.
    private readonly HashSet<string> _failingFiles = new(StringComparer.Ordinal);
    private readonly SubscriptionScope _subscriptions = new();
    private readonly IPlayerProfile _owner;
    // While the side files are read, each record read announces a change: a write then would put a
    // part of the list over the whole one, and a start killed there would lose the rest. The start-up
    // holds the writes too, for the run of changes it makes to a shop.
    private readonly WriteHold _hold;

    /// <summary>
    /// The shop of <paramref name="owner"/>, kept in its folder; subscribes its handlers at once. The
    /// owner may still be building: it is asked for its timer, energy and wallet only once the shop runs.
    /// </summary>
    public Shop(IPlayerProfile owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
        _hold = new WriteHold(SaveIfAsked);
        _fileNameTriggers = TriggersFileName;
        _fileNameSubscriptions = SubscriptionsFileName;
        _fileNameOffers = OffersFileName;
        var bus = _subscriptions;
        bus.Subscribe<IapPurchaseCompleteEvent>(OnPurchaseComplete);
        bus.Subscribe<ShopTriggerChangeEvent>(_ => SaveTriggers());
        bus.Subscribe<ShopTriggerCompleteEvent>(OnTriggerComplete);
        bus.Subscribe<WindowOpenEvent>(_ => CheckOfferShow());
        bus.Subscribe<WindowCloseEvent>(_ => CheckOfferShow());
        bus.Subscribe<WindowBecomeCurrentEvent>(_ => CheckOfferShow());
        bus.Subscribe<ShopOfferChangeEvent>(_ => SaveOffers());
        // Subscriptions end on the wall clock, paused game or not.
        bus.Subscribe<UnscaledSecondsTickEvent>(_ => EndLapsedSubscriptions());
        _storageService = new JsonDiskStorageService(owner.Id);
    }

    public List<Core.ShopTrigger> ShopTriggers { get; } = [];

    /// <summary>The offers, ad offers included.</summary>
    public List<Core.ShopOffer> ShopOffers { get; } = [];

    public List<Core.ShopSubscription> ShopSubscriptions { get; } = [];

    /// <summary>The profile the shop belongs to.</summary>
    public IPlayerProfile Owner => _owner;

    /// <summary>True once <see cref="Release"/> ran.</summary>
    public bool IsReleased => _subscriptions.IsDisposed;

    /// <summary>
    /// Ends every handler of the shop, its offers and its triggers; from then on it writes no file.
    /// Called when the owning profile is replaced; a second call does nothing.
    /// </summary>
    public void Release()
    {
        if (IsReleased)
            return;
        _subscriptions.Dispose();
        foreach (var offer in ShopOffers)
            offer.Release();
        foreach (var trigger in ShopTriggers)
            trigger.UnSubscribe();
    }

    /// <summary>
    /// Start-up, once per profile after the energy counters exist: the free-chest counters when missing,
    /// the side files, the triggers, an offer for every ad-offer family, and the files written back.
    /// </summary>
    public void Initialize()
    {
        var timer = _owner.Timer;
        timer.AddTimer(ChestUsualCounterId, ChestUsualPeriod, 1, 1, false, true);
        timer.AddTimer(ChestRareCounterId, ChestRarePeriod, 0, 1, false, true);
        PlayerPrefsHelper.Remove(PlayerPrefsType.ShopOffers);
        foreach (var offer in ShopOffers)
            offer.Release();
        foreach (var trigger in ShopTriggers)
            trigger.UnSubscribe();
        ShopTriggers.Clear();
        ShopOffers.Clear();
        ShopSubscriptions.Clear();
        Load();
        FillTriggers();
        AddStartOffers();
        Save();
    }

    /// <summary>
    /// Reads the three side files; a missing file gives no records. A file that cannot be read or is not
    /// a list of its records is kept aside as "&lt;name&gt;.mwk.bad-&lt;UTC time&gt;" with an error line,
    /// and its records start empty; one that cannot even be renamed is not written over in this run.
    /// Nothing is written before all three are read; a change they announced is written once afterwards.
    /// </summary>
    public void Load()
    {
        using (HoldSaves())
            LoadSideFiles();
    }

    /// <summary>
    /// Keeps the side files from being written until the returned scope is disposed, which then writes
    /// them once if anything asked for a write meanwhile. Scopes may nest; the outermost one writes.
    /// </summary>
    public IDisposable HoldSaves() => _hold.Begin();

    private void SaveIfAsked()
    {
        if (_hold.WriteAsked)
            Save();
    }

    private void LoadSideFiles()
    {
        foreach (var record in ReadSideFile<Dto.ShopOffer>(_fileNameOffers, "offers"))
        {
            if (record is null)
                continue;
            if (ShopPackProvider.Instance.GetItemById(record.Id) is null)
            {
                Log.Info("Offer pack not exist " + record.Id);
                continue;
            }
            var offer = record.ToCore();
            ShopOffers.Add(offer);
            offer.Initialize();
        }

        foreach (var record in ReadSideFile<Dto.ShopTrigger>(_fileNameTriggers, "triggers"))
            if (record?.ToCore() is { } trigger)
                Adopt(trigger);

        var lapsed = false;
        foreach (var record in ReadSideFile<Dto.ShopSubscription>(_fileNameSubscriptions, "subscriptions"))
        {
            if (Core.ShopSubscription.IsDtoValid(record))
                ShopSubscriptions.Add(new Core.ShopSubscription(record!));
            else
                lapsed = true;
            EventManager.Instance?.Publish(new ShopSubscriptionUpdateEvent());
            Save();
        }
        // A dropped record may have left the energy maximum of an active subscription in the counter.
        if (lapsed && !ShopSubscriptions.Exists(s => s.IsActive))
            _owner.Energy.SetMax(SettingsProvider.Instance.Settings.EnergyMax);
    }

    public void Save()
    {
        SaveOffers();
        SaveTriggers();
        SaveSubscription();
    }

    public void SaveOffers()
    {
        if (!IsReleased)
            WriteSideFile(_fileNameOffers, ShopOffers.Select(o => o.ToDto()).ToList());
    }

    public void SaveTriggers()
    {
        if (!IsReleased)
            WriteSideFile(_fileNameTriggers, ShopTriggers.Select(t => t.ToDto()).OfType<Dto.ShopTrigger>().ToList());
    }

    public void SaveSubscription()
    {
        if (!IsReleased)
            WriteSideFile(_fileNameSubscriptions, ShopSubscriptions.Select(s => s.ToDto()).ToList());
    }

    /// <summary>Buys a pack at its own price list.</summary>
    public void BuyShopPack(Static.ShopPack? pack, bool isAds, float localSale) =>
        BuyShopPack(pack, pack?.Cost, isAds, localSale);

    /// <summary>
    /// Buys a pack. A real-money pack goes to the in-app store, and is granted when the store reports the
    /// purchase. Any other is charged at once from the wallet, each price scaled by
    /// <paramref name="localSale"/> and rounded half to even; no price list charges nothing. A purchase
    /// that the wallet cannot pay does nothing. A paid one publishes <see cref="IapPurchaseCompleteEvent"/>,
    /// whose handler grants the pack within this call.
    /// </summary>
    public void BuyShopPack(Static.ShopPack? pack, List<Static.CurrencyContainer>? currencyCost, bool isAds, float localSale)
    {
        if (pack is null)
        {
            Log.Error("Buy shop pack null ");
            return;
        }
        Log.Info("Buy shop pack " + pack.Id);
        // A free pack of the ad offers is earned by its videos: nothing is granted before they are seen.
        if (pack.Category == ShopPackCategory.Ads && GetOffer(pack.OriginalId) is not Core.ShopOfferAds { IsReady: true })
        {
            Log.Info("Ads offer not ready " + pack.Id);
            return;
        }
        if (pack.RealPrice > 0f)
        {
            Log.Info("Real buy");
            var product = ShopHelper.GetProductByShopPack(pack);
            var store = ProfileContext.Current.Store;
            if (store is null)
                Log.Info("No in-app store to buy " + pack.Id);
            else
                store.Buy(product);
            return;
        }

        Log.Info("Local buy, price sale modif = " + localSale.ToString(CultureInfo.InvariantCulture));
        List<Static.CurrencyContainer>? price = null;
        bool gold = false, crystals = false, keys = false;
        if (currencyCost is not null)
        {
            price = [];
            foreach (var cost in currencyCost)
            {
                price.Add(new Static.CurrencyContainer(cost.Type, SalePrice(cost.Amount, localSale)));
                gold |= cost.Type == ProfilerWalletCurrencyType.Gold;
                crystals |= cost.Type == ProfilerWalletCurrencyType.Crystals;
                keys |= cost.Type is ProfilerWalletCurrencyType.KeysUsual or ProfilerWalletCurrencyType.KeysRare;
            }
            var wallet = _owner.Wallet;
            if (!wallet.Has(price))
            {
                Log.Info("Not enought gold");
                return;
            }
            wallet.Remove(price);
        }

        var buyType = isAds ? ShopPackBuyType.Ads
            : price is null || currencyCost!.Count == 0 ? ShopPackBuyType.Free
            : crystals ? ShopPackBuyType.GameCurrencyCrystals
            : gold ? ShopPackBuyType.GameCurrencyGold
            : keys ? ShopPackBuyType.GameCurrencyKeys
            : ShopPackBuyType.Mixed;
        var sale = MathF.Abs(localSale - 1f) > 0.001f;
        EventManager.Instance?.Publish(new IapPurchaseCompleteEvent(null, pack, buyType, sale));
    }

    /// <summary>A price scaled by the sale factor in single precision, rounded half to even (0.5 gives 0, 2.5 gives 2).</summary>
    public static int SalePrice(int amount, float localSale) => (int)MathF.Round(amount * localSale, MidpointRounding.ToEven);

    private List<TRecord?> ReadSideFile<TRecord>(string name, string what)
    {
        var file = _storageService.Read<List<TRecord?>>(name);
        switch (file.State)
        {
            case StoredFileState.Loaded:
                return file.Value ?? [];
            case StoredFileState.Missing:
                return [];
        }
        var why = file.State switch
        {
            StoredFileState.Unreadable => "it cannot be read: " + file.Reason,
            StoredFileState.ForeignType => "it names a type that is not one of the game's stored types",
            _ => "it is damaged: " + file.Reason,
        };
        try
        {
            var kept = _storageService.KeepAside(name, GameContext.Current.WallClock.UtcNow);
            Log.Error($"The shop file \"{file.Path}\" cannot be loaded: {why}. It is kept as \"{kept}\" and the shop starts without its {what}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _heldFiles.Add(name);
            Log.Error($"The shop file \"{file.Path}\" cannot be loaded: {why}. It cannot be kept aside either ({Extensions.ToPrintable(ex.Message)}), so it is not written over; the shop starts without its {what}.");
        }
        return [];
    }

    /// <summary>Writes one side file; a failure is logged once until a write succeeds, and never stops the caller.</summary>
    private void WriteSideFile(string name, object records)
    {
        if (_heldFiles.Contains(name))
            return;
        if (_hold.Defer())
            return;
        try
        {
            _storageService.Save(name, records);
        }
        catch (Exception ex)
        {
            if (_failingFiles.Add(name))
                Log.Error($"The shop file \"{name}{JsonDiskStorageService.EncodeFilePrefix}\" could not be saved ({ex.GetType().Name}: {Extensions.ToPrintable(ex.Message)}); the shop keeps it in memory and the next change saves again.");
            return;
        }
        if (_failingFiles.Remove(name))
            Log.Info($"The shop file \"{name}{JsonDiskStorageService.EncodeFilePrefix}\" is saved again.");
    }

    /// <summary>
    /// Whether this is the shop of the current profile. A replaced profile releases its shop's handlers;
    /// a shop still subscribed without being current (a test's, a profile never made current) must not
    /// grant, show or end anything for the current profile either.
    /// </summary>
    private bool IsCurrentShop => ReferenceEquals(ProfileContext.Current.Player?.Shop, this);

    private void OnPurchaseComplete(IapPurchaseCompleteEvent e)
    {
        if (!IsCurrentShop)
            return;
        var pack = e.ShopPack;
        if (pack is null)
        {
            Log.Error("Pack is null");
            return;
        }
        // A one-shot on the shared sound source: a track per purchase would leave a source behind each time.
        AudioManager.Instance?.PlayOneShot(PurchaseSound);
        Log.Info("On purchase complete " + (e.Product?.StoreId ?? "") + ":" + pack.Id);
        ShopHelper.ExtractShopPack(pack, e.BuyType, e.Sale);
        if (e.Product is not null && pack.Type == ShopPackType.Crystals)
            PlayerPrefsHelper.Save(PlayerPrefsType.ShopPackBuyed, true);
        EventManager.Instance?.Publish(new ShopBuyShopPackEvent(pack));
        if (pack.Type == ShopPackType.Subscription)
            AddGetSubscription(pack.Id, ProfileClock.NowUnixSeconds + pack.Timer);
        ProfileContext.Current.Analytics.BuyShopPack(pack.Id);
    }
}
