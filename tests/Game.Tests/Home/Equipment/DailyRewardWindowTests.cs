/*
 * Checks the daily reward calendar and its choice window by tapping through them on a simulated
 * home screen. OpenCalendar brings a test from the home's stage tile to the calendar; from there a
 * row's take button opens the choice between a free reward and a larger one paid in crystals. The
 * tests then read the outcome from the wallet, the player's daily reward record and the window
 * manager. A last test skips the calendar and fills the choice window by hand.
 */
using Duskwater.Engine.UI;
using Duskwater.Ironvale.Tests.Home.Screen;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>The daily calendar opened from the stage tile and its choice window, driven by taps.</summary>
public class DailyRewardWindowTests
{
    private static WindowDailyReward OpenCalendar(HomeRig rig)
    {
        var tile = rig.Home.GameObject.GetComponentInChildren<WindowHomeStagesDailyRewardItem>()!;
        rig.Tap(tile.GameObject.GetComponentInChildren<Button>()!);
        rig.T.Step();
        return rig.Windows.Get<WindowDailyReward>()!;
    }

    private static int Crystals(HomeRig rig) => (int)rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);

    [Fact]
    public void FreshProfile_OffersDayOneOnly_AndATakeForCrystalsMovesTheButtonAway()
    {
        using var rig = new HomeRig();
        var calendar = OpenCalendar(rig);
        var rows = calendar.Rows;

        Assert.True(calendar.Settings.CurrencyPanel);
        Assert.Equal(DailyRewardProvider.Instance.ItemList.Count, rows.Count);
        Assert.Equal("Day 1", rows[0].Title);
        Assert.Equal($"Day {rows.Count}", rows[^1].Title);
        // Only day one may be taken on a fresh profile, so the expected row is one true followed
        // by false for the rest.
        Assert.Equal([true, .. Enumerable.Repeat(false, rows.Count - 1)], rows.Select(r => r.TakeShown));
        Assert.Equal(rows.Select(r => r.TakeShown), rows.Select(r => r.ReadyShown));
        Assert.DoesNotContain(rows, r => r.CheckShown);
        Assert.All(rows, r => Assert.NotEmpty(r.Tiles));

        rig.Tap(rows[0].TakeButton);
        var take = rig.Windows.Get<WindowDailyRewardTake>()!;
        Assert.NotEmpty(take.FreeTiles);
        Assert.NotEmpty(take.ExtraTiles);
        // Tops the wallet up to exactly 45 whatever the profile starts with: a balance of 20 gets
        // 25 more. The purchase costs 30, which leaves the 15 checked below.
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 45 - Crystals(rig));
        rig.Tap(take.BuyButton);

        Assert.True(rig.Windows.IsClosed<WindowDailyRewardTake>());
        Assert.Equal(15, Crystals(rig));
        // LastRewardTaken counts from zero, so 0 means day one was taken, while -1 in the tests
        // below means none was.
        Assert.Equal(0, rig.Player.DailyReward.LastRewardTaken);
        Assert.False(rig.Player.DailyReward.IsReady);
        Assert.DoesNotContain(rows, r => r.TakeShown || r.ReadyShown);
        Assert.Equal([true, .. Enumerable.Repeat(false, rows.Count - 1)], rows.Select(r => r.CheckShown));
    }

    [Fact]
    public void ShortOfCrystals_SendsTheShortfallToTheExchange_AndChargesNothing_ThenTheContinuationBuys()
    {
        using var rig = new HomeRig();
        var calendar = OpenCalendar(rig);
        rig.Tap(calendar.Rows[0].TakeButton);
        var take = rig.Windows.Get<WindowDailyRewardTake>()!;
        // Empties the wallet first so that exactly 12 crystals remain against a price of 30; the
        // exchange must then be asked for 18.
        rig.Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, Crystals(rig));
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 12);

        rig.Tap(take.BuyButton);

        Assert.Equal([18], rig.Connections.Exchanges);
        Assert.Equal(12, Crystals(rig));
        Assert.True(rig.Windows.IsOpen<WindowDailyRewardTake>());
        Assert.Equal(-1, rig.Player.DailyReward.LastRewardTaken);

        // Plays the exchange's part: 12 + 18 covers the price of 30, and the continuation finishes
        // the purchase without another tap.
        rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, 18);
        rig.Connections.LastExchangeContinuation!();
        rig.T.Step();
        Assert.Equal(0, Crystals(rig));
        Assert.Equal(0, rig.Player.DailyReward.LastRewardTaken);
        Assert.True(rig.Windows.IsClosed<WindowDailyRewardTake>());
    }

    [Fact]
    public void ClosingTheChoiceWithoutChoosing_TakesNothing_AndThePopSettlesOnRealTime()
    {
        using var rig = new HomeRig();
        var calendar = OpenCalendar(rig);
        rig.Tap(calendar.Rows[0].TakeButton);
        var take = rig.Windows.Get<WindowDailyRewardTake>()!;
        // Caught just after opening, the panel is still below full size. The pop is advanced on
        // real time.
        Assert.InRange(take.Panel.Transform.LocalScale.X, 0.8f, 0.99f);
        rig.T.Advance(0.5, realTime: true);
        Assert.Equal(1f, take.Panel.Transform.LocalScale.X, 3);

        take.Close();
        rig.T.Step(2);

        Assert.Equal(-1, rig.Player.DailyReward.LastRewardTaken);
        Assert.True(calendar.Rows[0].TakeShown);
    }

    [Fact]
    public void ChoiceWithNothingKnownOnEitherSide_ClosesAtOnce()
    {
        using var rig = new HomeRig();
        ProfileWindowTemplates.RegisterAll(rig.Runtime);
        var take = rig.Windows.Show<WindowDailyRewardTake>()!;
        // Both callbacks raise this one counter, so zero at the end proves that neither ran.
        var ran = 0;

        // The free side holds only an id with no known item and the paid side is empty, so there
        // is nothing to choose on either.
        take.Initialize([new("item_unknown", 2)], [], [], 0, [], [], [], 0, () => ran++, _ => ran++);
        rig.T.Step();

        Assert.True(rig.Windows.IsClosed<WindowDailyRewardTake>());
        Assert.Equal(0, ran);
    }
}
