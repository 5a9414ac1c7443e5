/*
 * Opens the time reward window from its home tile with a little over three hours accrued, then
 * takes the reward once for free or three times for a video. A shared opener prepares the talent,
 * the tile and the window, and hands all three to the test. Payment is judged by the wallet and by
 * the analytics lines in the log, and videos are finished by hand through the rig's ads fake. What
 * has accrued must be read before a take, since the take starts the talent over.
 */
using Duskwater.Engine.UI;
using Duskwater.Ironvale.Tests.Home.Screen;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>The time reward window opened from its stage tile: what it shows, and the x1 and x3 takes.</summary>
public class TimeRewardWindowTests
{
    /// <summary>
    /// Reads the sent events back from the info log: lines with the design prefix are kept, the
    /// prefix is cut off, and only the time reward events remain.
    /// </summary>
    private static List<string> DesignEvents(HomeRig rig) =>
        [.. rig.T.Log.Infos.Where(m => m.StartsWith(SimulatedAnalyticsPlatform.DesignLinePrefix, StringComparison.Ordinal)).Select(m => m[SimulatedAnalyticsPlatform.DesignLinePrefix.Length..]).Where(e => e.StartsWith("get_time_reward", StringComparison.Ordinal))];

    /// <summary>
    /// Returns an undisposed rig, so each caller puts it in a using variable. The talent is fetched
    /// again at the end because the edited record has replaced the first instance.
    /// </summary>
    private static (HomeRig Rig, WindowTalentTimeReward Window, Core.TalentTimeReward Talent) Open()
    {
        var rig = new HomeRig();
        // Set before the tile is tapped, so that the tap opens the real window.
        rig.Connections.RealTimeReward = true;
        var row = TalentsProvider.Instance.GetItem(TalentsType.TimeReward)!;
        Assert.True(rig.Player.Talents.AddTalent(row));
        // Learned 3 h 5 min ago: the record is moved back rather than the clock forward.
        var record = (Dto.TalentTimeReward)rig.Player.Talents.GetTalent(row)!.ToDto();
        record.LastTimeTaken = record.LastTimeСalculatedGold = record.LastTimeСalculatedCard = ProfileClock.NowUnixSeconds - (3 * 3600 + 5 * 60);
        rig.Player.Talents.TalentDictionary[row.Id] = record.ToCore(row);
        var tile = rig.Home.GameObject.GetComponentInChildren<WindowHomeTimeRewardItem>()!;
        tile.Initialize();
        rig.T.Step(2);
        rig.Tap(tile.GameObject.GetComponentInChildren<Button>()!);
        var window = rig.Windows.Get<WindowTalentTimeReward>()!;
        return (rig, window, (Core.TalentTimeReward)rig.Player.Talents.GetTalent(TalentsType.TimeReward)!);
    }

    [Fact]
    public void TakeTimesThree_OnlyForItsOwnWatchedVideo_ThenTheWindowStartsOver()
    {
        var (rig, window, talent) = Open();
        using var _ = rig;
        Assert.True(window.Settings.CurrencyPanel);
        Assert.True(talent.GoldReward > 0);
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        // Kept in a local, because the same property no longer holds this amount after the take.
        var accrued = talent.GoldReward;
        var tiles = window.Tiles;
        // One tile for each card and one more for the gold, which comes last.
        Assert.Equal(talent.CardsReward.Count + 1, tiles.Count);
        Assert.Equal(accrued.ToString(System.Globalization.CultureInfo.InvariantCulture), tiles[^1].Amount);
        Assert.True(window.TakeFree.Interactable && window.TakeAds.Interactable);
        Assert.Equal("Collecting for 3h 5m", window.Timer);

        rig.Tap(window.TakeAds);
        Assert.Equal([AdSource.GetTimeRewardDouble], rig.Ads.Requested);
        // Two completions that must pay nothing: a finished video of another source, and this
        // window's own video not watched to the end.
        rig.Ads.Complete(AdSource.GetDailyRewardExtra, true);
        rig.Ads.Complete(AdSource.GetTimeRewardDouble, false);
        Assert.Equal(gold, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.DoesNotContain(WindowTalentTimeReward.AdsEvent, DesignEvents(rig));

        rig.Ads.Complete(AdSource.GetTimeRewardDouble, true);
        rig.T.Step();

        // The total is three times the accrual, not the accrual plus three more.
        Assert.Equal(gold + 3 * accrued, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Single(DesignEvents(rig), WindowTalentTimeReward.AdsEvent);
        Assert.Empty(window.Tiles);
        Assert.False(window.TakeFree.Interactable || window.TakeAds.Interactable);
        Assert.Equal(ProfileClock.NowUnixSeconds, talent.LastTimeTaken);
    }

    [Fact]
    public void TakeOnce_GrantsTheAccrual_AndATakeOfNothingSendsNoEvent_AndAClosedWindowIgnoresVideos()
    {
        var (rig, window, talent) = Open();
        using var _ = rig;
        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        var accrued = talent.GoldReward;

        rig.Tap(window.TakeFree);
        // Calls the handler directly, past the button's own state, to show that a second take with
        // nothing accrued adds no gold and no event.
        window.ClickTake();

        Assert.Equal(gold + accrued, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.Equal([WindowTalentTimeReward.FreeEvent], DesignEvents(rig));

        window.Close();
        rig.T.Step();
        // The window no longer listens once closed, so even a fully watched video of its own
        // source pays nothing.
        rig.Ads.Complete(AdSource.GetTimeRewardDouble, true);
        Assert.Equal(gold + accrued, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
    }
}
