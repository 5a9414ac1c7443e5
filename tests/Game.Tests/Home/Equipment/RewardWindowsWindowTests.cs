/*
 * Plays two reward flows from the home screen in a real window, as a coroutine whose every step
 * yields until the game has caught up. The script clears the waiting offers, buys the first
 * calendar day, then ages the time reward talent and takes it through a video. It writes what it
 * measured into a result object, and the theory asserts on those numbers after the run. The order
 * matters: each flow starts from its home tile, so the windows of the one before must be closed
 * first.
 */
using System.Collections;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>
/// The daily calendar and the time reward played by the pointer in a real window: the calendar from
/// the stage tile, day 1 bought for 30 crystals, the time reward taken three times over after a video; pictures at both sizes in both languages.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class RewardWindowsWindowTests
{
    /// <summary>
    /// Both sizes have the same 9:16 shape, the second at twice the scale of the first.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Rewards_PlayedByThePointer_TakeADayForCrystalsAndTheTimeReward(int width, int height)
    {
        // Both lambdas share this variable. Each start of the script replaces it with a fresh
        // record, so the numbers of one language run cannot satisfy the checks of the other.
        var result = new Result();
        WindowScript.PlayInBothLanguages(width, height, "equipment", s => Script(s, result = new Result()), _ =>
        {
            // Days count from zero, so day 1 of the calendar is 0.
            Assert.Equal(0, result.DayTaken);
            Assert.Equal(-30, result.CrystalsSpent);
            Assert.True(result.PlainGold > 0, "gold waited after five hours");
            Assert.Equal(3 * result.PlainGold, result.GoldGained);
        });
    }

    /// <summary>
    /// Carries the measured values out of the coroutine, which can only yield steps and not return
    /// a result.
    /// </summary>
    private sealed class Result
    {
        /// <summary>
        /// Starts at -1 because 0 is the expected day; a script that never reached the take would
        /// fail the check.
        /// </summary>
        public int DayTaken = -1;
        public long CrystalsSpent;
        public long PlainGold;
        public long GoldGained;
    }

    private static IEnumerator Script(WindowScript s, Result run)
    {
        // A function rather than a stored reference, so each use reads the current window manager.
        var windows = () => WindowManager.Instance!;
        yield return s.ToHome();
        yield return WindowScript.Frames(20);
        // Closes one window per pass, since an offer may appear only after the one above it has
        // gone. Six passes bound the loop, and it ends early when neither kind is up.
        for (var shown = 0; shown < 6; shown++)
        {
            // The home's subscription offer may stand over the waiting offers; each is closed by its button.
            WindowBase? top = windows().Get<WindowSubscription>();
            top ??= windows().Get<WindowSpecialOffer>();
            if (top is null)
                break;
            yield return s.Tap(top.GetComponentsInChildren<Button>().First(b => b.Name == "Close"));
            yield return WindowScript.Frames(20);
        }
        var player = App.Instance!.Player!;
        var home = windows().Get<WindowHome>()!;

        var daily = home.GameObject.GetComponentInChildren<WindowHomeStagesDailyRewardItem>()!;
        yield return s.Tap(daily.GameObject.GetComponentInChildren<Button>()!);
        yield return s.Until(() => windows().IsOpen<WindowDailyReward>(), "the calendar");
        yield return WindowScript.Frames(10);
        yield return s.Shot("daily");
        yield return s.Tap(windows().Get<WindowDailyReward>()!.Rows[0].TakeButton);
        yield return s.Until(() => windows().IsOpen<WindowDailyRewardTake>(), "the choice window");
        yield return WindowScript.Frames(30);
        yield return s.Shot("daily-take");
        // Added before the balance is read, so the top-up covers the price of 30 without entering
        // the measured difference.
        player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 40);
        var crystals = player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);
        yield return s.Tap(windows().Get<WindowDailyRewardTake>()!.BuyButton);
        yield return s.Until(() => windows().IsClosed<WindowDailyRewardTake>(), "the choice taken");
        // New balance minus old, so spending comes out negative: -30 for this day.
        run.CrystalsSpent = player.Wallet.Get(ProfilerWalletCurrencyType.Crystals) - crystals;
        run.DayTaken = player.DailyReward.LastRewardTaken;
        // Reward windows may follow one another; up to four are closed, with ten frames between
        // them for the next to open.
        for (var i = 0; i < 4 && windows().Get<WindowShopReward>() is { } reward; i++)
        {
            reward.Close();
            yield return WindowScript.Frames(10);
        }
        yield return WindowScript.Frames(10);
        yield return s.Shot("daily-taken");
        windows().Get<WindowDailyReward>()!.Close();
        yield return s.Until(() => windows().IsClosed<WindowDailyReward>(), "the calendar closed");

        var row = TalentsProvider.Instance.GetItem(TalentsType.TimeReward)!;
        player.Talents.AddTalent(row);
        // Learned hours ago: the record is moved back rather than the clock forward.
        var record = (Dto.TalentTimeReward)player.Talents.GetTalent(row)!.ToDto();
        // All three times move together, so gold and cards both have five hours, 18000 seconds, to
        // accrue.
        record.LastTimeTaken = record.LastTimeСalculatedGold = record.LastTimeСalculatedCard = ProfileClock.NowUnixSeconds - 5 * 3600;
        // The edited record is turned back into a talent and replaces the old one under the same
        // id. The tile is then initialized again to pick it up.
        player.Talents.TalentDictionary[row.Id] = record.ToCore(row);
        var tile = home.GameObject.GetComponentInChildren<WindowHomeTimeRewardItem>()!;
        tile.Initialize();
        yield return WindowScript.Frames(10);
        yield return s.Tap(tile.GameObject.GetComponentInChildren<Button>()!);
        yield return s.Until(() => windows().IsOpen<WindowTalentTimeReward>(), "the time reward");
        yield return WindowScript.Frames(10);
        yield return s.Shot("time-reward");
        // The talent the tile opened the window with; it only gathers more when the window opens again.
        var talent = (Core.TalentTimeReward)player.Talents.GetTalent(TalentsType.TimeReward)!;
        var gold = player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        // Read before the video is asked for, because taking the reward resets what has accrued.
        run.PlainGold = talent.GoldReward;
        yield return s.Tap(windows().Get<WindowTalentTimeReward>()!.TakeAds);
        var mediation = ((AdvertisementServiceAdapter)App.Instance!.Services!.AdvertisementService).GetComponent<SimulatedAdMediation>()!;
        // The close control appears only once the simulated video allows it, so the script waits
        // for that state before tapping.
        yield return s.Until(() => mediation.Overlay is { CanClose: true }, "the video's close control", 2400);
        yield return s.Shot("time-reward-video");
        yield return s.Tap(mediation.Overlay!.CloseButton);
        yield return s.Until(() => windows().IsOpen<WindowShopReward>(), "the time reward's cards");
        // The reward window being open is the sign that the take has been paid, so the wallet is
        // read only now. The gain should be three times the plain gold.
        run.GoldGained = player.Wallet.Get(ProfilerWalletCurrencyType.Gold) - gold;
        yield return WindowScript.Frames(30);
        yield return s.Shot("time-reward-taken");
    }
}
