namespace Duskwater.Ironvale.Core;

/// <summary>
/// How far the player has come through the daily reward calendar: the last row taken and when the
/// next one becomes available. Rows are taken one per day boundary (00:00 UTC), in order, whatever
/// number of days has passed; after the last row the calendar starts again at row 0. The change to
/// ready is made only when the profile is built. Main thread only.
/// </summary>
public sealed class DailyReward
{
    /// <summary>A new player's calendar: nothing taken, ready at once.</summary>
    public DailyReward()
    {
        LastRewardTaken = -1;
        Check();
    }

    /// <summary>
    /// A loaded calendar. A record whose last row is a row before the calendar's last keeps its state;
    /// anything else (no record, a finished cycle, a row out of range) starts over, ready at once.
    /// </summary>
    public DailyReward(Dto.DailyReward? record)
    {
        var rows = DailyRewardProvider.Instance.ItemList.Count;
        if (record is not null && record.LastRewardTaken >= 0 && record.LastRewardTaken <= rows - 2)
        {
            LastRewardTaken = record.LastRewardTaken;
            LastTimeTaken = SavedRange.Time("daily reward LastTimeTaken", record.LastTimeTaken);
            IsReady = record.IsReady;
        }
        else
        {
            LastRewardTaken = -1;
            LastTimeTaken = NextBoundary();
            IsReady = true;
        }
        Check();
    }

    /// <summary>The calendar index of the last row taken in this cycle; -1 before the first.</summary>
    public int LastRewardTaken { get; private set; }

    /// <summary>Unix seconds at which the next row becomes available.</summary>
    public long LastTimeTaken { get; private set; }

    /// <summary>The next row may be taken now.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Never true in practice: the index wraps to -1 after the last row.</summary>
    public bool IsComplete => LastRewardTaken >= DailyRewardProvider.Instance.ItemList.Count;

    /// <summary>Once the waiting time has passed: ready, and the next boundary becomes the waiting time. Does not save.</summary>
    public void Check()
    {
        if (LastTimeTaken >= ProfileClock.NowUnixSeconds)
            return;
        IsReady = true;
        LastTimeTaken = NextBoundary();
    }

    /// <summary>Whether the row has been taken in this cycle.</summary>
    public bool IsCompleted(Static.DailyReward? reward)
    {
        var index = DailyRewardProvider.Instance.GetItemIndex(reward);
        return index >= 0 && LastRewardTaken >= index;
    }

    /// <summary>
    /// Offers the row when it is the next one and the calendar is ready (or <paramref name="force"/>):
    /// both sides are built, random cards included, and the take window is shown. Only the side the
    /// player chooses is granted, once.
    /// </summary>
    public void CompleteReward(Static.DailyReward reward, bool force)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (!IsReady && !force)
            return;
        if (DailyRewardProvider.Instance.GetItemIndex(reward) != LastRewardTaken + 1)
            return;

        var player = ProfileContext.CurrentPlayer;
        var pool = RewardLists.CardPool(player);
        var random = RewardLists.Random();
        var free = new Side(reward.Currency, reward.Features, reward.Items);
        foreach (var entry in reward.ItemsRandomByRarity)
            RewardLists.RollCards(entry, pool, free.Items, player.Inventory, random);
        free.AddPack(ShopHelper.GetShopPack(reward.ShopPack), pool, player.Inventory, random);

        var extra = new Side(reward.CurrencyAds, reward.FeaturesAds, reward.ItemsAds);
        foreach (var entry in reward.ItemsRandomByRarityAds.Concat(reward.ItemsRandomByRarityAds2))
            RewardLists.RollCards(entry, pool, extra.Items, player.Inventory, random);
        extra.AddPack(ShopHelper.GetShopPack(reward.ShopPackAds), pool, player.Inventory, random);

        // The window may call back more than once; a day is granted once.
        var taken = false;
        ProfileContext.Current.Windows.ShowDailyRewardTake(
            free.Items, free.Currencies, free.Features, reward.Energy,
            extra.Items, extra.Currencies, extra.Features, reward.EnergyAds,
            () =>
            {
                if (taken)
                    return;
                taken = true;
                Grant(free, reward.Energy);
                CompleteDailyReward(reward, false, false);
            },
            ads =>
            {
                if (taken)
                    return;
                taken = true;
                Grant(extra, reward.EnergyAds);
                CompleteDailyReward(reward, true, ads);
            });
    }

    /// <summary>
    /// Records the row as taken: not ready until the next boundary, reported to analytics, the cycle
    /// started over after the calendar's last row, the profile saved and <see cref="DailyRewardCompleteEvent"/> published.
    /// </summary>
    public void CompleteDailyReward(Static.DailyReward reward, bool extra, bool ads)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var provider = DailyRewardProvider.Instance;
        var index = provider.GetItemIndex(reward);
        LastRewardTaken = index;
        LastTimeTaken = NextBoundary();
        var how = !extra ? "_free" : ads ? "_ads" : "_buy";
        ProfileContext.Current.Analytics.CustomEvent("daily_reward_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + how);
        if (provider.GetItemByDay(index) is null)
        {
            Duskwater.Engine.Log.Info("last");
            LastRewardTaken = -1;
        }
        IsReady = false;
        ProfileSaveHook.Save();
        EventManager.Instance?.Publish(new DailyRewardCompleteEvent(reward));
    }

    private static void Grant(Side side, int energy)
    {
        var player = ProfileContext.CurrentPlayer;
        player.Inventory.Add(side.Items);
        player.Wallet.Add(side.Currencies);
        player.Features.Add(side.Features);
        player.Energy.AddEnergy(energy, false);
        ProfileContext.Current.Windows.ShowShopReward(side.Items, side.Currencies, side.Features, energy, null);
    }

    private static long NextBoundary() => TimeHelper.NextDayBoundary(ProfileClock.Now);

    /// <summary>One side of a day: currencies and features merged by kind, items copied in order.</summary>
    private sealed class Side
    {
        public Side(List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, List<Static.ItemContainer> items)
        {
            foreach (var currency in currencies)
                RewardLists.Merge(Currencies, currency);
            foreach (var feature in features)
                RewardLists.Merge(Features, feature);
            Items.AddRange(RewardLists.Copies(items));
        }

        public List<Static.ItemContainer> Items { get; } = [];

        public List<Static.CurrencyContainer> Currencies { get; } = [];

        public List<Static.FeatureContainer> Features { get; } = [];

        /// <summary>A day's pack adds its currencies, items and random cards; its features are not given.</summary>
        public void AddPack(Static.ShopPack? pack, List<Static.Item> pool, Inventory inventory, Duskwater.Engine.RandomSource random)
        {
            if (pack is null)
                return;
            foreach (var currency in pack.Currency)
                RewardLists.Merge(Currencies, currency);
            Items.AddRange(RewardLists.Copies(pack.Items));
            foreach (var entry in pack.ItemsRandomByRarity)
                RewardLists.RollCards(entry, pool, Items, inventory, random);
        }
    }
}
