namespace Duskwater.Ironvale.Core;

/// <summary>
/// A bought subscription period. While active the energy maximum is 30, ads are off, a chest of keys
/// and crystals can be taken once a day, and battles give their bonuses. Activation is not saved: it
/// is applied again whenever a valid record is loaded. Main thread only.
/// </summary>
public sealed class ShopSubscription
{
    /// <summary>The energy maximum while a subscription is active.</summary>
    public const int EnergyMax = 30;

    public const int ChestCrystals = 100;
    public const int ChestRareKeys = 1;

    /// <summary>Seconds between two subscription chests.</summary>
    public const long ChestPeriod = 86_400;

    /// <summary>A loaded subscription; active when its date lies ahead.</summary>
    public ShopSubscription(Dto.ShopSubscription record)
        : this(record?.Id ?? "", SavedRange.Time($"subscription \"{record?.Id}\" Date", record?.Date ?? 0), SavedRange.Time($"subscription \"{record?.Id}\" LastTimeGetChest", record?.LastTimeGetChest ?? 0))
    {
    }

    /// <summary>A subscription just bought, running until <paramref name="date"/>; active when that lies ahead.</summary>
    public ShopSubscription(string id, long date)
        : this(id, date, 0)
    {
    }

    private ShopSubscription(string id, long date, long lastTimeGetChest)
    {
        Id = id;
        Date = date;
        LastTimeGetChest = lastTimeGetChest;
        if (ProfileClock.NowUnixSeconds < Date)
            Activate(Id, Date);
    }

    /// <summary>The subscription pack's id.</summary>
    public string Id { get; private set; }

    /// <summary>Unix seconds at which the subscription ends.</summary>
    public long Date { get; private set; }

    /// <summary>The time from which the next subscription chest may be taken.</summary>
    public long LastTimeGetChest { get; private set; }

    /// <summary>The benefits are applied; not saved.</summary>
    public bool IsActive { get; private set; }

    public SubscriptionType Type { get; } = SubscriptionType.Subscription1;

    public long TimeLeft => Date - ProfileClock.NowUnixSeconds;

    public bool IsReadyTakeChest => LastTimeGetChest < ProfileClock.NowUnixSeconds;

    public long TakeChestTimeLeft => LastTimeGetChest - ProfileClock.NowUnixSeconds;

    /// <summary>The subscription pack at the tier of the last opened usual stage.</summary>
    public Static.ShopPack? ShopPack => ShopHelper.GetTierOfPack(Id);

    /// <summary>A record worth loading: it has an id, its pack exists, and its date lies ahead.</summary>
    public static bool IsDtoValid(Dto.ShopSubscription? record) =>
        record is not null
        && !string.IsNullOrEmpty(record.Id)
        && ShopHelper.GetShopPack(record.Id) is not null
        && ProfileClock.NowUnixSeconds < record.Date;

    /// <summary>Applies the benefits: energy maximum 30, ads off; saves the shop and tells the listeners. Nothing when active already.</summary>
    public void Activate(string id, long date)
    {
        if (IsActive)
            return;
        Id = id;
        Date = date;
        IsActive = true;
        var context = ProfileContext.Current;
        var player = ProfileContext.CurrentPlayer;
        player.Energy.SetMax(EnergyMax);
        context.Advertisement?.EnableAds(false);
        player.Shop.Save();
        EventManager.Instance?.Publish(new ShopSubscriptionUpdateEvent());
    }

    /// <summary>Ends the benefits: the settings' energy maximum, ads on; saves the shop and tells the listeners. Nothing when not active.</summary>
    public void Deactivate()
    {
        if (!IsActive)
            return;
        var context = ProfileContext.Current;
        var player = ProfileContext.CurrentPlayer;
        player.Energy.SetMax(SettingsProvider.Instance.Settings.EnergyMax);
        context.Advertisement?.EnableAds(true);
        IsActive = false;
        player.Shop.Save();
        EventManager.Instance?.Publish(new ShopSubscriptionUpdateEvent());
    }

    /// <summary>Moves the end and saves the shop; activation is left as it is.</summary>
    public void SetDate(long date)
    {
        Date = date;
        ProfileContext.CurrentPlayer.Shop.Save();
    }

    /// <summary>Gives the daily chest (1 rare key, 100 crystals), shows it and blocks the next one for a day. The caller tests <see cref="IsReadyTakeChest"/>.</summary>
    public void TakeChest()
    {
        var player = ProfileContext.CurrentPlayer;
        List<Static.CurrencyContainer> chest =
        [
            new(ProfilerWalletCurrencyType.KeysRare, ChestRareKeys),
            new(ProfilerWalletCurrencyType.Crystals, ChestCrystals),
        ];
        player.Wallet.Add(chest);
        LastTimeGetChest = ProfileClock.NowUnixSeconds + ChestPeriod;
        ProfileContext.Current.Windows.ShowShopReward([], chest, [], 0, null);
        EventManager.Instance?.Publish(new ShopSubscriptionUpdateEvent());
        player.Shop.Save();
    }

    public Dto.ShopSubscription ToDto() => new(this);
}
