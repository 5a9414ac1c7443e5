/*
 * Follows a shop subscription through its life: loaded from disk, bought, renewed, expired and
 * used for its daily chest. The constructor registers the pack and a fake ads service but leaves
 * the shop unstarted, so each test chooses between StartWith, which loads saved records, and
 * StartShop followed by AddGetSubscription. Results are read from the energy maximum, the recorded
 * ad switches, the update event count and the saved "sds" file.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class ShopSubscriptionTests : IDisposable
{
    private const long Week = 604_800;

    private readonly EconomyRig _rig = new();
    private readonly FakeAds _ads = new();
    private int _updates;

    public ShopSubscriptionTests()
    {
        _rig.Context.Advertisement = _ads;
        var pack = _rig.Pack("shop_pack_subscription", ShopPackType.Subscription);
        pack.Timer = Week;
        EventManager.Instance!.Subscribe<ShopSubscriptionUpdateEvent>(_ => _updates++);
    }

    public void Dispose() => _rig.Dispose();

    private Shop Shop => _rig.Player.Shop;

    private int EnergyMax => _rig.Player.Energy.Counter!.Max;

    private int SettingsEnergyMax => SettingsProvider.Instance.Settings.EnergyMax;

    /// <summary>Writes a subscriptions file as a previous session left it, then starts the shop on it.</summary>
    private void StartWith(params Dto.ShopSubscription[] records)
    {
        // The file has to exist before Initialize, which reads it. Energy must also be set up
        // first, because SetMax needs its counter.
        new JsonDiskStorageService(_rig.Player.Id).Save("sds", records.ToList());
        _rig.Player.InitializeEnergy();
        // The previous session ended with a subscription's maximum in the energy counter.
        _rig.Player.Energy.Counter!.SetMax(Core.ShopSubscription.EnergyMax);
        _rig.Player.Shop.Initialize();
    }

    [Fact]
    public void LoadedSubscription_StillRunning_IsActive_WithTheRaisedEnergyMaximum_AndAdsOff()
    {
        StartWith(new Dto.ShopSubscription { Id = "shop_pack_subscription", Date = _rig.Now + 100, LastTimeGetChest = 7 });

        var subscription = Assert.Single(Shop.ShopSubscriptions);
        Assert.True(subscription.IsActive);
        Assert.Equal(7, subscription.LastTimeGetChest);
        Assert.Equal(30, EnergyMax);
        // The list records each switch in order, so a single false means ads were turned off
        // exactly once.
        Assert.Equal([false], _ads.Switches);
    }

    /// <summary>
    /// An end equal to the current time already counts as lapsed, as the 0 row shows. The last two
    /// rows have time left but no matching pack. No ad switch is expected, since the subscription
    /// never became active.
    /// </summary>
    [Theory]
    [InlineData("shop_pack_subscription", -1)]
    [InlineData("shop_pack_subscription", 0)]
    [InlineData("shop_pack_gone", 100)]
    [InlineData("", 100)]
    public void LoadedSubscription_LapsedOrWithoutItsPack_IsDropped_AndTheEnergyMaximumReturnsToTheSettings(string id, long fromNow)
    {
        StartWith(new Dto.ShopSubscription { Id = id, Date = _rig.Now + fromNow });

        Assert.Empty(Shop.ShopSubscriptions);
        Assert.Empty(_rig.ShopFile<List<Dto.ShopSubscription>>("sds")!);
        Assert.Equal(SettingsEnergyMax, EnergyMax);
        Assert.Empty(_ads.Switches);
        Assert.True(_updates >= 1);
    }

    [Fact]
    public void SubscriptionRunningOut_WhileTheGameRuns_EndsAndIsForgotten()
    {
        StartWith(new Dto.ShopSubscription { Id = "shop_pack_subscription", Date = _rig.Now + 30 });
        var updates = _updates;

        // One second before the end it is still active. The next second reaches the end exactly,
        // and stepping the game then removes it.
        _rig.SetNow(_rig.Now + 29);
        Assert.True(Assert.Single(Shop.ShopSubscriptions).IsActive);

        _rig.SetNow(_rig.Now + 1);
        _rig.Profile.T.Step(2);

        Assert.Null(Shop.GetFirstSubscriptionByType(SubscriptionType.Subscription1));
        Assert.Equal(SettingsEnergyMax, EnergyMax);
        // Off when loaded, on again when it ran out.
        Assert.Equal([false, true], _ads.Switches);
        Assert.Empty(_rig.ShopFile<List<Dto.ShopSubscription>>("sds")!);
        Assert.Equal(updates + 1, _updates);
    }

    /// <summary>
    /// The end passed in is absolute: it becomes now + 2 weeks, not 3. Renewal raises no update
    /// event and does not switch ads a second time.
    /// </summary>
    [Fact]
    public void AddGetSubscription_OfAnExistingOne_OnlyMovesItsEnd_AndSaves()
    {
        _rig.StartShop();
        var subscription = Shop.AddGetSubscription("shop_pack_subscription", _rig.Now + Week);
        var updates = _updates;

        var again = Shop.AddGetSubscription("shop_pack_subscription", _rig.Now + 2 * Week);

        Assert.Same(subscription, again);
        Assert.Equal(_rig.Now + 2 * Week, Assert.Single(_rig.ShopFile<List<Dto.ShopSubscription>>("sds")!).Date);
        Assert.Equal(updates, _updates);
        Assert.Equal([false], _ads.Switches);
    }

    [Fact]
    public void TakeChest_GivesARareKeyAndCrystals_AndWaitsADay()
    {
        _rig.StartShop();
        var subscription = Shop.AddGetSubscription("shop_pack_subscription", _rig.Now + Week);
        var start = _rig.Now;
        var crystals = _rig.Crystals;
        Assert.True(subscription.IsReadyTakeChest);

        subscription.TakeChest();

        Assert.Equal(crystals + 100, _rig.Crystals);
        Assert.Equal(1, _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.KeysRare));
        var shown = Assert.Single(_rig.Windows.ShopRewards);
        Assert.Equal([ProfilerWalletCurrencyType.KeysRare, ProfilerWalletCurrencyType.Crystals], shown.Currencies.Select(c => c.Type));
        // The stored value is the moment the wait ends, a day after the chest was taken, and not
        // the time of taking.
        Assert.Equal(start + 86_400, Assert.Single(_rig.ShopFile<List<Dto.ShopSubscription>>("sds")!).LastTimeGetChest);
        // The comparison is strict: at exactly 86,400 seconds the chest is still locked, and one
        // second later it is ready.
        _rig.SetNow(start + 86_400);
        Assert.False(subscription.IsReadyTakeChest);
        _rig.SetNow(start + 86_401);
        Assert.True(subscription.IsReadyTakeChest);
    }
}
