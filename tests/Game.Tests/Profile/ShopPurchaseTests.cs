/*
 * Exercises buying shop packs end to end: how a price is charged, which purchase type is reported,
 * what the pack grants and which window or analytics entry follows. Tests call BuyShopPack on the
 * player's shop. A purchase settled in the game publishes IapPurchaseCompleteEvent, and the shop's
 * reaction to that event does the granting, so some tests publish the event themselves to stand
 * for a finished store purchase. The constructor stages a small economy, starts the shop and
 * records both events in lists, which the tests then inspect beside the wallet, windows and saved
 * preferences. The last test covers the ShopHelper lookups instead.
 */
using Xunit;
using Cost = (Duskwater.Ironvale.ProfilerWalletCurrencyType Type, int Amount);

namespace Duskwater.Ironvale.Tests.Profile;

public class ShopPurchaseTests : IDisposable
{
    private readonly EconomyRig _rig = new();
    private readonly List<IapPurchaseCompleteEvent> _purchases = [];
    private readonly List<Static.ShopPack> _bought = [];

    public ShopPurchaseTests()
    {
        // Only gun_a is owned, so a random Epic pick lands on gun_b and cannot be granted. The
        // purchase test relies on this difference.
        _rig.Stage("stage_0", 0, drops: ["gun_a", "gun_b"]);
        _rig.Item("gun_a", ItemRarity.Rare);
        _rig.Item("gun_b", ItemRarity.Epic, owned: false);
        _rig.StartShop();
        EventManager.Instance!.Subscribe<IapPurchaseCompleteEvent>(_purchases.Add);
        EventManager.Instance!.Subscribe<ShopBuyShopPackEvent>(e => _bought.Add(e.ShopPack));
        // Ten keys of each kind make the key-priced rows and the chest pack payable. Otherwise
        // those purchases would stop at the wallet check and publish nothing.
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.KeysUsual, 10);
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.KeysRare, 10);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read through the rig on each access rather than cached in a field, so it follows whichever
    /// player the rig currently holds.
    /// </summary>
    private Shop Shop => _rig.Player.Shop;

    /// <summary>
    /// Builds new containers on every call, so packs and price lists never share an amount that a
    /// purchase could alter.
    /// </summary>
    private static List<Static.CurrencyContainer> Costs(params Cost[] costs) => [.. costs.Select(c => new Static.CurrencyContainer(c.Type, c.Amount))];

    /// <summary>
    /// The buy type test hard-codes the default of 100 gold in its expected balance, so changing
    /// the default here means changing it there.
    /// </summary>
    private Static.ShopPack GoldPack(string id = "pack_gold", int gold = 100)
    {
        var pack = _rig.Pack(id, ShopPackType.Gold);
        pack.Currency = Costs((ProfilerWalletCurrencyType.Gold, gold));
        return pack;
    }

    /// <summary>
    /// A real price takes precedence over both the pack's own crystal cost and a price list passed
    /// in, even with the ads flag set. Both calls end at the store, and no completion event appears
    /// because the fake store has only recorded the request.
    /// </summary>
    [Fact]
    public void RealPricePack_GoesToTheStore_ThroughEitherForm_AndChargesNothing()
    {
        var store = new FakeStore();
        store.Catalogue.Add(new FakeProduct("product_pack_crystals"));
        _rig.Context.Store = store;
        var pack = _rig.Pack("pack_crystals", ShopPackType.Crystals);
        pack.RealPrice = 0.99f;
        pack.Cost = Costs((ProfilerWalletCurrencyType.Crystals, 5));
        var crystals = _rig.Crystals;

        Shop.BuyShopPack(pack, false, 1f);
        Shop.BuyShopPack(pack, Costs((ProfilerWalletCurrencyType.Gold, 10)), true, 0.5f);

        Assert.Equal(["product_pack_crystals", "product_pack_crystals"], store.Bought.Select(p => p!.StoreId));
        Assert.Equal(crystals, _rig.Crystals);
        Assert.Empty(_purchases);
        Assert.True(_rig.Log.Contains("Real buy"));
    }

    /// <summary>
    /// Exact halves go to the even neighbour: 5 at 0.5 is 2.5 and charges 2, while 15 at 0.5 is 7.5
    /// and charges 8. A price of 1 at half becomes 0, yet the purchase still completes as a crystal
    /// sale. The 1.0005 row shows that the comparison with one has a tolerance, so a tiny float
    /// deviation is not reported as a sale.
    /// </summary>
    [Theory]
    [InlineData(100, 0.7f, 70, true)]
    [InlineData(5, 0.5f, 2, true)]
    [InlineData(15, 0.5f, 8, true)]
    [InlineData(1, 0.5f, 0, true)]
    [InlineData(3, 0.5f, 2, true)]
    [InlineData(7, 0.5f, 4, true)]
    [InlineData(10, 1f, 10, false)]
    [InlineData(10, 1.0005f, 10, false)]
    public void SalePrice_RoundsHalvesToEven_AndOnlyAFactorAwayFromOneIsASale(int price, float localSale, int charged, bool sale)
    {
        // Tops up the wallet so that the dearest row, 70 crystals after the discount, can be paid.
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 200);
        var crystals = _rig.Crystals;
        var pack = GoldPack();
        pack.Cost = Costs((ProfilerWalletCurrencyType.Crystals, price));

        Shop.BuyShopPack(pack, false, localSale);

        Assert.Equal(charged, Shop.SalePrice(price, localSale));
        Assert.Equal(crystals - charged, _rig.Crystals);
        var purchase = Assert.Single(_purchases);
        Assert.Equal((ShopPackBuyType.GameCurrencyCrystals, sale), (purchase.BuyType, purchase.Sale));
        // A purchase paid from the wallet carries no store product.
        Assert.Null(purchase.Product);
    }

    /// <summary>
    /// Crystals outrank gold and gold outranks keys, whatever the order of the list: the first row
    /// names gold first and still expects crystals. An empty list and null both count as free,
    /// unless the ads flag is set, which overrides every price.
    /// </summary>
    public static TheoryData<Cost[]?, bool, ShopPackBuyType> BuyTypes => new()
    {
        { [(ProfilerWalletCurrencyType.Gold, 10), (ProfilerWalletCurrencyType.Crystals, 1)], false, ShopPackBuyType.GameCurrencyCrystals },
        { [(ProfilerWalletCurrencyType.Gold, 10)], false, ShopPackBuyType.GameCurrencyGold },
        { [(ProfilerWalletCurrencyType.KeysUsual, 1)], false, ShopPackBuyType.GameCurrencyKeys },
        { [(ProfilerWalletCurrencyType.KeysRare, 1), (ProfilerWalletCurrencyType.KeysUsual, 1)], false, ShopPackBuyType.GameCurrencyKeys },
        { [(ProfilerWalletCurrencyType.KeysRare, 1), (ProfilerWalletCurrencyType.Gold, 1)], false, ShopPackBuyType.GameCurrencyGold },
        { [], false, ShopPackBuyType.Free },
        { null, false, ShopPackBuyType.Free },
        { null, true, ShopPackBuyType.Ads },
        { [(ProfilerWalletCurrencyType.Crystals, 5)], true, ShopPackBuyType.Ads },
    };

    [Theory]
    [MemberData(nameof(BuyTypes))]
    public void BuyType_FollowsThePriceList_AndAdsWinButStillCharge(Cost[]? cost, bool isAds, ShopPackBuyType expected)
    {
        // Balances are captured before buying so that every listed currency can be checked. In the
        // first row gold ends at before - 10 + 100 and crystals at before - 1.
        var before = Enum.GetValues<ProfilerWalletCurrencyType>().ToDictionary(t => t, _rig.Player.Wallet.Get);

        Shop.BuyShopPack(GoldPack(), cost is null ? null : Costs(cost), isAds, 1f);

        Assert.Equal(expected, Assert.Single(_purchases).BuyType);
        // The pack's own 100 gold comes on top of whatever gold the price took.
        foreach (var (type, amount) in cost ?? [])
            Assert.Equal(before[type] - amount + (type == ProfilerWalletCurrencyType.Gold ? 100 : 0), _rig.Player.Wallet.Get(type));
    }

    /// <summary>
    /// The affordable gold comes first and the unaffordable 999 crystals second, so a shop that
    /// deducted entry by entry would already have taken 10 gold. The unchanged balance proves the
    /// whole list is checked before anything is charged.
    /// </summary>
    [Fact]
    public void Purchase_TheWalletCannotPay_ChargesNothing_AndPublishesNothing()
    {
        var pack = GoldPack();
        pack.Cost = Costs((ProfilerWalletCurrencyType.Gold, 10), (ProfilerWalletCurrencyType.Crystals, 999));
        var gold = _rig.Gold;

        Shop.BuyShopPack(pack, false, 1f);

        Assert.Equal(gold, _rig.Gold);
        Assert.Empty(_purchases);
        Assert.Empty(_bought);
        Assert.True(_rig.Log.Contains("Not enought gold"));
    }

    [Fact]
    public void Purchase_GrantsThePack_ShowsIt_AndReportsIt()
    {
        var pack = GoldPack(gold: 250);
        pack.Items = [new Static.ItemContainer("gun_a", 3)];
        pack.Features = [new Static.FeatureContainer(ProfileFeaturesType.Resurrection, 1), new Static.FeatureContainer(ProfileFeaturesType.Resurrection, 2)];
        pack.ItemsRandomByRarity = [new Static.RarityContainer(ItemRarity.Rare, 2), new Static.RarityContainer(ItemRarity.Epic, 5)];
        pack.Cost = Costs((ProfilerWalletCurrencyType.Crystals, 10));
        var gold = _rig.Gold;

        Shop.BuyShopPack(pack, false, 1f);

        Assert.Equal(gold + 250, _rig.Gold);
        // Three cards of the pack and two random ones of the owned rare item; the epic pick is not owned.
        Assert.Equal(5, _rig.Cards("gun_a"));
        Assert.Equal(3, _rig.Player.Features.Get(ProfileFeaturesType.Resurrection));
        Assert.Same(pack, Assert.Single(_bought));
        var shown = Assert.Single(_rig.Windows.ShopRewards);
        // The fixed three cards and the random two are merged into one entry of 5 for the window.
        // Features are not merged: the profile holds 1 + 2 = 3, but the window lists two entries.
        Assert.Equal(("gun_a", 5), (Assert.Single(shown.Items).Name, shown.Items[0].Amount));
        Assert.Equal(2, shown.Features.Count);
        Assert.Equal(["buy_currency_Gold_250_Gold_pack_gold", "buy_shop_pack_pack_gold"], _rig.Analytics);
        _rig.Log.ExpectError("[gun_b] cant get item");
    }

    [Fact]
    public void FirstBuyBonus_IsAddedUntilAStoreCrystalPackIsGranted_AndTheTableStaysAsItWas()
    {
        var pack = _rig.Pack("pack_crystals", ShopPackType.Crystals);
        pack.Currency = Costs((ProfilerWalletCurrencyType.Crystals, 100));
        pack.CurrencyFirstBuyBonus = Costs((ProfilerWalletCurrencyType.Crystals, 100));
        var crystals = _rig.Crystals;

        // A null price makes the purchase free. Each one grants 100 plus the 100 bonus, so two
        // give 400, and neither uses up the bonus because no store product was involved.
        Shop.BuyShopPack(pack, null, false, 1f);
        Shop.BuyShopPack(pack, null, false, 1f);
        Assert.Equal(crystals + 400, _rig.Crystals);
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.ShopPackBuyed));

        // Stands for the store reporting success. This grant still includes the bonus, bringing
        // the total to 600, and then sets the saved flag, so the next purchase adds only 100.
        EventManager.Instance!.Publish(new IapPurchaseCompleteEvent(new FakeProduct("product_pack_crystals"), pack, ShopPackBuyType.RealCurrency, false));
        Assert.Equal(crystals + 600, _rig.Crystals);
        Assert.True(PlayerPrefsHelper.Load<bool>(PlayerPrefsType.ShopPackBuyed));

        Shop.BuyShopPack(pack, null, false, 1f);
        Assert.Equal(crystals + 700, _rig.Crystals);
        // Guards the shared pack data: adding the bonus into the pack's own containers would make
        // every later purchase larger.
        Assert.Equal((100, 100), (pack.Currency[0].Amount, pack.CurrencyFirstBuyBonus[0].Amount));
    }

    [Fact]
    public void NoAds_IsWrittenFromTheFirstPack_AndOnceTrueNoLaterPackChangesIt()
    {
        var plain = GoldPack("pack_plain");
        var noAds = GoldPack("pack_no_ads");
        noAds.NoAds = true;

        // The first purchase writes the preference even though the pack leaves ads on, so the key
        // exists with the value false. The later plain pack must not put true back to false.
        Shop.BuyShopPack(plain, null, false, 1f);
        Assert.True(PlayerPrefsHelper.IsExist(PlayerPrefsType.NoAds));
        Assert.False(PlayerPrefsHelper.Load<bool>(PlayerPrefsType.NoAds));

        Shop.BuyShopPack(noAds, null, false, 1f);
        Shop.BuyShopPack(plain, null, false, 1f);
        Assert.True(PlayerPrefsHelper.Load<bool>(PlayerPrefsType.NoAds));
    }

    [Fact]
    public void SubscriptionPack_RunsForItsTimerFromThePurchase_AndABuyAgainMovesTheEnd()
    {
        var pack = _rig.Pack("pack_subscription", ShopPackType.Subscription);
        pack.Timer = 604_800;
        var start = _rig.Now;

        Shop.BuyShopPack(pack, null, false, 1f);
        var subscription = Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1)!;
        Assert.Equal(start + 604_800, subscription.Date);
        Assert.True(subscription.IsActive);
        Assert.Equal(Core.ShopSubscription.EnergyMax, _rig.Player.Energy.Counter!.Max);

        // Buying again 1000 seconds later sets the end to start + 605,800. The timer counts from
        // the new purchase and is not added to the time remaining, and the same subscription
        // object and single saved record are reused.
        _rig.SetNow(start + 1000);
        Shop.BuyShopPack(pack, null, false, 1f);
        Assert.Same(subscription, Assert.Single(Shop.ShopSubscriptions));
        Assert.Equal(start + 1000 + 604_800, subscription.Date);
        Assert.Equal(start + 1000 + 604_800, Assert.Single(_rig.ShopFile<List<Dto.ShopSubscription>>("sds")!).Date);
    }

    [Fact]
    public void ChestPack_OpensTheChestOfItsRarity_InsteadOfShowingTheShopReward()
    {
        // Equal minimum and maximum make each chest's gold fixed, so a gain of 90 rather than 40
        // identifies the chest that was opened.
        ChestProvider.Instance.ItemList.Add(new Static.Chest { StageId = "stage_0", Rarity = ChestRarity.Usual, GoldMin = 40, GoldMax = 40 });
        ChestProvider.Instance.ItemList.Add(new Static.Chest { StageId = "stage_0", Rarity = ChestRarity.Rare, GoldMin = 90, GoldMax = 90 });
        var pack = _rig.Pack("pack_chest_rare", ShopPackType.Chest);
        pack.Rarity = ItemRarity.Epic;
        pack.Cost = Costs((ProfilerWalletCurrencyType.KeysRare, 1));
        var gold = _rig.Gold;

        Shop.BuyShopPack(pack, false, 0.5f);

        Assert.Empty(_rig.Windows.ShopRewards);
        var (chest, _) = Assert.Single(_rig.Windows.ChestRewards);
        Assert.Equal(ChestRarity.Rare, chest.Rarity);
        Assert.Equal(gold + 90, _rig.Gold);
        Assert.Equal(["chest_open_Rare_GameCurrencyKeys_sale", "buy_shop_pack_pack_chest_rare"], _rig.Analytics);
    }

    [Fact]
    public void PurchaseSound_IsOneShotOnTheSharedSource_NotATrackPerPurchase()
    {
        _rig.WriteClip(Shop.PurchaseSound);
        var audio = AudioManager.Instance!;
        _rig.Profile.T.Step();
        var pack = GoldPack();

        Shop.BuyShopPack(pack, null, false, 1f);
        Shop.BuyShopPack(pack, null, false, 1f);

        Assert.NotNull(audio.GetClip(Shop.PurchaseSound));
        Assert.True(audio.SoundSource.IsPlaying);
        // Two purchases leave no track behind, so repeated buying does not pile up audio tracks.
        Assert.Empty(audio.Tracks);
    }

    [Fact]
    public void ShopOfAReplacedProfile_GrantsNothing_WhenAPurchaseCompletes()
    {
        var pack = GoldPack(gold: 40);
        // The old player has to be captured before NewPlayer. If its shop still reacted to the
        // completion event, a second reward window would appear and the single-window check would
        // fail.
        var old = _rig.Player;
        var player = _rig.NewPlayer();
        _rig.StartShop();
        var gold = player.Wallet.Get(ProfilerWalletCurrencyType.Gold);

        player.Shop.BuyShopPack(pack, null, false, 1f);

        Assert.Equal(gold + 40, player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Single(_rig.Windows.ShopRewards);
        Assert.NotSame(old.Shop, player.Shop);
    }

    [Fact]
    public void MissingPack_IsReportedAndDoesNothing()
    {
        _rig.Log.ExpectError("Buy shop pack null");
        _rig.Log.ExpectError("Pack is null");

        Shop.BuyShopPack(null, false, 1f);
        // Publishing directly bypasses BuyShopPack, so the null check on the completion side is
        // exercised separately from the one on the buying side.
        EventManager.Instance!.Publish(new IapPurchaseCompleteEvent(null, null, ShopPackBuyType.Free, false));

        Assert.Empty(_bought);
        Assert.Empty(_rig.Windows.ShopRewards);
    }

    /// <summary>
    /// The two packs form one family through originalId. Asking for the base id returns the base
    /// pack until progress reaches stage_2, then the stage 2 tier. The catalogue holds only the
    /// tier's product, so the product lookup for the base pack gives null.
    /// </summary>
    [Fact]
    public void PackLookups_PickTheFamilysTierForTheLastOpenedStage()
    {
        _rig.Stage("stage_1", 1);
        _rig.Stage("stage_2", 2);
        _rig.Pack("pack_gold_big", ShopPackType.Gold, stage: 0);
        _rig.Pack("pack_gold_big_s2", ShopPackType.Gold, stage: 2, originalId: "pack_gold_big");
        var store = new FakeStore();
        store.Catalogue.Add(new FakeProduct("product_pack_gold_big_s2"));
        _rig.Context.Store = store;

        Assert.Equal("pack_gold_big", ShopHelper.GetShopPack("pack_gold_big")!.Id);
        Assert.Null(ShopHelper.GetShopPack(""));
        Assert.Null(ShopHelper.GetProductByShopPack(ShopHelper.GetShopPack("pack_gold_big")));

        _rig.Player.Progress.AddProgress("stage_2", 0);

        var tier = ShopHelper.GetShopPack("pack_gold_big")!;
        Assert.Equal("pack_gold_big_s2", tier.Id);
        Assert.Equal("product_pack_gold_big_s2", ShopHelper.GetProductByShopPack(tier)!.StoreId);
        Assert.Same(tier, ShopHelper.GetShopPackByProduct(new FakeProduct("product_pack_gold_big_s2")));
        Assert.Null(ShopHelper.GetShopPackByProduct(new FakeProduct("")));
        Assert.Equal("0", ShopHelper.GetPackPrice(null));
    }
}
