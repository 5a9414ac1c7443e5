/*
 * Checks the daily reward calendar: when a day may be taken, what each side of an offer grants,
 * and how a saved calendar is restored. The constructor stages two items and a seven-row table,
 * hands the table to the shared provider and moves the clock to 15:00. A test then builds a
 * calendar, completes a day, and picks the free or extra side of the offer that the rig's windows
 * recorded. Results are read back from the rig's wallet, cards, analytics and window lists. The
 * calendar sees the rows through a static provider, so a test that needs a special row edits it
 * before making the offer.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class DailyRewardTests : IDisposable
{
    private const long Day = 86_400;

    private readonly EconomyRig _rig = new();
    private readonly List<Static.DailyReward> _days;

    public DailyRewardTests()
    {
        _rig.Stage("stage_0", 0, drops: ["gun_a", "gun_b"]);
        _rig.Item("gun_a", ItemRarity.Rare);
        _rig.Item("gun_b", ItemRarity.Epic, owned: false);
        // Row d gives 100 * (d + 1) gold on the free side, so row 0 gives 100 and row 4 gives 500.
        // The extra side is 10 crystals on each row. xUnit builds the class anew for each test, so
        // edits to a row do not leak into the next one.
        _days = [.. Enumerable.Range(0, 7).Select(d => new Static.DailyReward
        {
            Currency = [new(ProfilerWalletCurrencyType.Gold, 100 * (d + 1))],
            CurrencyAds = [new(ProfilerWalletCurrencyType.Crystals, 10)],
        })];
        DailyRewardProvider.Instance.ItemList = _days;
        _rig.Player.InitializeEnergy();
        // Mid-afternoon, so the day boundary is nine hours away.
        _rig.SetNow(_rig.Now + 15 * 3600);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Holds only while the clock stands where the constructor left it: 15 hours into the day plus
    /// 9 hours is midnight. A test that moves the clock has to work out its own boundary.
    /// </summary>
    private long NextBoundary => _rig.Now + 9 * 3600;

    /// <summary>
    /// Demands that the call opens exactly one window and returns that newest one, leaving the
    /// choice of side to the caller. A refused day would fail the count here, so tests of refusals
    /// call CompleteReward directly.
    /// </summary>
    private RecordingWindows.DailyTake Offered(Core.DailyReward calendar, int day, bool force = false)
    {
        var before = _rig.Windows.DailyTakes.Count;
        calendar.CompleteReward(_days[day], force);
        Assert.Equal(before + 1, _rig.Windows.DailyTakes.Count);
        return _rig.Windows.DailyTakes[^1];
    }

    /// <summary>
    /// The expected value needs ProfileRig.Start to fall on midnight. The rows sit on both edges of
    /// a day: one second before midnight, even with 999 milliseconds on top, still gives the coming
    /// midnight, while exactly midnight gives the one a full day later.
    /// </summary>
    [Theory]
    [InlineData(15 * 3600, 600)]
    [InlineData(Day - 1, 0)]
    [InlineData(Day - 1, 600)]
    [InlineData(Day - 1, 999)]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    public void DayBoundary_OfTheCalendarAndTheAdOffers_IsTheNextMidnight_NeverNowOrASecondEarly(long secondsIntoDay, int milliseconds)
    {
        var midnight = ProfileRig.Start + 10 * Day;
        _rig.SetNow(midnight + secondsIntoDay, milliseconds);

        Assert.Equal(midnight + Day, TimeHelper.NextDayBoundary(ProfileClock.Now));
        Assert.Equal(midnight + Day, new Core.DailyReward().LastTimeTaken);
        var pack = new Static.ShopPack { Id = "ads_pack", OriginalId = "ads_pack" };
        Assert.Equal(midnight + Day, new Core.ShopOfferAds(pack, 1, 0, false).Date);
    }

    /// <summary>
    /// LastRewardTaken is -1 while nothing has been taken. LastTimeTaken holds the next boundary
    /// rather than the moment of taking, which is why it reads the same before and after day zero
    /// is claimed.
    /// </summary>
    [Fact]
    public void NewCalendar_IsReadyAtOnce_AndTakingDayZeroWaitsForTheNextBoundary()
    {
        var calendar = new Core.DailyReward();
        Assert.Equal((-1, true, NextBoundary), (calendar.LastRewardTaken, calendar.IsReady, calendar.LastTimeTaken));
        var gold = _rig.Gold;

        Offered(calendar, 0).Free();

        Assert.Equal((0, false, NextBoundary), (calendar.LastRewardTaken, calendar.IsReady, calendar.LastTimeTaken));
        Assert.Equal(gold + 100, _rig.Gold);
        Assert.True(calendar.IsCompleted(_days[0]));
        Assert.False(calendar.IsCompleted(_days[1]));
        Assert.Equal(["daily_reward_0_free"], _rig.Analytics);
        // Day one is next in order but not yet ready, so the window count must stay at the one
        // from day zero.
        calendar.CompleteReward(_days[1], false);
        Assert.Single(_rig.Windows.DailyTakes);
    }

    /// <summary>
    /// Index 5 was taken and its time has passed, so row 6, the last, can be offered. Taking it
    /// resets the index to -1 instead of storing 6, and a calendar rebuilt from the saved record is
    /// ready for row 0.
    /// </summary>
    [Fact]
    public void LastDay_StartsTheCycleOver_AndRowZeroIsReadyAfterTheNextStart()
    {
        var calendar = new Core.DailyReward(new Dto.DailyReward { LastRewardTaken = 5, LastTimeTaken = _rig.Now - 10, IsReady = false });

        Offered(calendar, 6).Free();

        Assert.Equal(-1, calendar.LastRewardTaken);
        Assert.True(_rig.Log.Contains("last"));
        var restarted = new Core.DailyReward(new Dto.DailyReward(calendar));
        Assert.Equal((-1, true), (restarted.LastRewardTaken, restarted.IsReady));
        Offered(restarted, 0);
    }

    /// <summary>
    /// With 3 saved, only row 4 may follow. Row 5 is refused although the calendar is ready, so
    /// readiness alone does not unlock a day, and loading also moves the stored time on to the next
    /// boundary.
    /// </summary>
    [Fact]
    public void SavedPastTime_MakesTheNextDayReady_OnlyThatOne()
    {
        var calendar = new Core.DailyReward(new Dto.DailyReward { LastRewardTaken = 3, LastTimeTaken = _rig.Now - Day, IsReady = false });

        Assert.Equal((true, NextBoundary), (calendar.IsReady, calendar.LastTimeTaken));
        calendar.CompleteReward(_days[5], false);
        Assert.Empty(_rig.Windows.DailyTakes);
        Offered(calendar, 4);
    }

    /// <summary>
    /// A saved time 100 seconds ahead keeps the calendar closed. Row 4 is refused without force and
    /// offered with it.
    /// </summary>
    [Fact]
    public void SavedFutureTime_IsNotReady_ButForcingStillOffersTheNextDay()
    {
        var calendar = new Core.DailyReward(new Dto.DailyReward { LastRewardTaken = 3, LastTimeTaken = _rig.Now + 100, IsReady = false });

        Assert.False(calendar.IsReady);
        calendar.CompleteReward(_days[4], false);
        Assert.Empty(_rig.Windows.DailyTakes);
        Offered(calendar, 4, force: true);
    }

    /// <summary>
    /// Index 6 is the last row and 40 lies beyond the table; both become -1. The calendar is ready
    /// at once even though the saved time is a day ahead, so that time does not hold back a new
    /// cycle.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(40)]
    public void SavedCycleEndOrOutOfRange_StartsOver(int saved)
    {
        var calendar = new Core.DailyReward(new Dto.DailyReward { LastRewardTaken = saved, LastTimeTaken = _rig.Now + Day, IsReady = false });

        Assert.Equal((-1, true, NextBoundary), (calendar.LastRewardTaken, calendar.IsReady, calendar.LastTimeTaken));
    }

    /// <summary>
    /// Row 4 holds 500 gold and 10 crystals, and only the chosen side may reach the wallet. The ads
    /// flag changes the event name between ads and buy but not the amount.
    /// </summary>
    [Theory]
    [InlineData(false, false, "daily_reward_4_free", 100 * 5, 0)]
    [InlineData(true, true, "daily_reward_4_ads", 0, 10)]
    [InlineData(true, false, "daily_reward_4_buy", 0, 10)]
    public void Take_GrantsOnlyTheChosenSide_AndNamesItForAnalytics(bool extra, bool ads, string eventName, long gold, long crystals)
    {
        var calendar = new Core.DailyReward(new Dto.DailyReward { LastRewardTaken = 3, LastTimeTaken = _rig.Now - 1 });
        var (gold0, crystals0) = (_rig.Gold, _rig.Crystals);
        Static.DailyReward? completed = null;
        EventManager.Instance!.Subscribe<DailyRewardCompleteEvent>(e => completed = e.Reward);
        var take = Offered(calendar, 4);

        if (extra)
            take.Extra(ads);
        else
            take.Free();
        // The offer has already been used, so these repeats must grant nothing. The single
        // analytics entry and the single reward window below prove it.
        take.Free();
        take.Extra(true);

        Assert.Equal((gold0 + gold, crystals0 + crystals), (_rig.Gold, _rig.Crystals));
        Assert.Equal([eventName], _rig.Analytics);
        Assert.Same(_days[4], completed);
        Assert.Single(_rig.Windows.ShopRewards);
    }

    /// <summary>
    /// The row names pack_day, but progress in stage_1 selects the variant that shares its original
    /// id. Gold is therefore 100 from the row plus 50 from the variant; the base pack would have
    /// made it 101.
    /// </summary>
    [Fact]
    public void DayPack_GivesTheCurrenciesAndItemsOfItsTier_ButNotItsFeatures()
    {
        _rig.Stage("stage_1", 1);
        var low = _rig.Pack("pack_day", ShopPackType.Special);
        low.Currency = [new(ProfilerWalletCurrencyType.Gold, 1)];
        var tier = _rig.Pack("pack_day_s1", ShopPackType.Special, stage: 1, originalId: "pack_day");
        tier.Currency = [new(ProfilerWalletCurrencyType.Gold, 50), new(ProfilerWalletCurrencyType.KeysUsual, 2)];
        tier.Items = [new("gun_a", 4)];
        tier.Features = [new(ProfileFeaturesType.Resurrection, 1)];
        _days[0].ShopPack = "pack_day";
        _rig.Player.Progress.AddProgress("stage_1", 0);
        var gold = _rig.Gold;
        var calendar = new Core.DailyReward();

        var take = Offered(calendar, 0);
        take.Free();

        Assert.Equal([(ProfilerWalletCurrencyType.Gold, 150), (ProfilerWalletCurrencyType.KeysUsual, 2)], take.FreeCurrencies.Select(c => (c.Type, c.Amount)));
        Assert.Empty(take.FreeFeatures);
        Assert.Equal(gold + 150, _rig.Gold);
        Assert.Equal(4, _rig.Cards("gun_a"));
        Assert.Equal(0, _rig.Player.Features.Get(ProfileFeaturesType.Resurrection));
    }

    /// <summary>
    /// The rig has one rare item, one epic that is not owned, and no legendary. The free roll thus
    /// keeps only 3 cards of gun_a, and the two extra lists merge into one entry of 2 + 1 = 3.
    /// </summary>
    [Fact]
    public void RandomCards_OfBothSidesAreRolledBeforeTheChoice_AndOnlyOwnedPicksCount()
    {
        _days[0].ItemsRandomByRarity = [new(ItemRarity.Rare, 3), new(ItemRarity.Epic, 5), new(ItemRarity.Legendary, 1)];
        _days[0].ItemsRandomByRarityAds = [new(ItemRarity.Rare, 2)];
        _days[0].ItemsRandomByRarityAds2 = [new(ItemRarity.Rare, 1)];
        // Has to be registered before the offer, because the cards are rolled when the window
        // opens and not when a side is taken.
        _rig.Log.ExpectError("[gun_b] cant get item");

        var take = Offered(new Core.DailyReward(), 0);

        Assert.Equal(("gun_a", 3), (Assert.Single(take.FreeItems).Name, take.FreeItems[0].Amount));
        Assert.Equal(("gun_a", 3), (Assert.Single(take.ExtraItems).Name, take.ExtraItems[0].Amount));
        take.Extra(true);
        // Three cards and not six: the free side was rolled too but is not granted.
        Assert.Equal(3, _rig.Cards("gun_a"));
    }

    /// <summary>
    /// The row holds no energy, yet taking it publishes one energy change carrying the unchanged
    /// current value, so listeners must cope with an event that brings no difference.
    /// </summary>
    [Fact]
    public void FreeSide_WithNoEnergy_StillAddsZeroEnergy()
    {
        var energy = new List<int>();
        EventManager.Instance!.Subscribe<EnergyChangeEvent>(e => energy.Add(e.Val));

        Offered(new Core.DailyReward(), 0).Free();

        Assert.Equal([_rig.Player.Energy.Counter!.Current], energy);
    }
}
