/*
 * Drives WindowBattleSceneResurrect through a battle rig and checks which of its two callbacks
 * ran. Show opens the window with the game paused and hands it callbacks that raise _ok and
 * _cancel; a test then taps buttons, completes a video or an exchange on the rig, or advances real
 * time. Outcomes are compared as the pair (_ok, _cancel), so one assert catches a missing call as
 * well as a repeated or wrong one. xUnit builds a new instance for each test, so the rig and both
 * counters start fresh.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Battle;

/// <summary>The resurrection offer: its real-time countdown, the free, video and crystal ways back, and the cards at stake.</summary>
public class ResurrectWindowTests : IDisposable
{
    private readonly BattleWindowRig _rig = new();
    private int _ok;
    private int _cancel;

    public void Dispose() => _rig.Dispose();

    private long Price => SettingsProvider.Instance.Settings.ResurrectCoast;

    private long Crystals => _rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Crystals);

    /// <summary>
    /// The game is paused while the window is up, which is why the tests advance time with
    /// realTime: true.
    /// </summary>
    private WindowBattleSceneResurrect Show(IReadOnlyList<BattleSceneUnitDrop>? drops = null, long gold = 0)
    {
        var window = _rig.Show<WindowBattleSceneResurrect>(pause: true, currencyPanel: true);
        window.Initialize(() => _ok++, drops, gold, () => _cancel++);
        return window;
    }

    private bool Open => _rig.Windows.IsOpen<WindowBattleSceneResurrect>();

    private BattleSceneUnitDrop Drop(DropType type, string id, int amount)
    {
        var drop = new GameObject(_rig.Runtime, "drop_" + id).AddComponent<BattleSceneUnitDrop>();
        drop.Initialize(new Static.Drop { Id = id, Type = type }, amount);
        return drop;
    }

    [Fact]
    public void Countdown_RunsOnRealTimeWhilePaused_AndAtZeroCancelsOnceAndCloses()
    {
        var window = Show();
        Assert.Equal("10", window.Timer.Text);

        // 3.4 of the 10 seconds leave 6.6, shown as 7. The next 6.7 bring the total to 10.1, just
        // past zero, and 30 more frames would expose a second cancel.
        _rig.T.Advance(3.4, realTime: true);
        Assert.True(_rig.Paused);
        Assert.Equal("7", window.Timer.Text);
        _rig.T.Advance(6.7, realTime: true);
        _rig.T.Step(30);

        Assert.False(Open);
        Assert.Equal((0, 1), (_ok, _cancel));
    }

    [Fact]
    public void FreeResurrections_AreOfferedAlone_AndOneIsUsed()
    {
        _rig.Player.Features.Add(ProfileFeaturesType.Resurrection, 2);
        var window = Show();

        Assert.True(window.FreeShown);
        Assert.False(window.AdsShown || window.BuyShown);
        Assert.Equal(LocalizationHelper.GetLocale("left") + " : 2", window.FreeLeft.Text);
        _rig.Tap(window.FreeButton);

        Assert.Equal(1, _rig.Player.Features.Get(ProfileFeaturesType.Resurrection));
        Assert.Equal((1, 0), (_ok, _cancel));
        Assert.False(Open);
        // A newly opened window reads the profile again: 2 minus the one used leaves 1.
        Assert.EndsWith(" : 1", Show().FreeLeft.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Video_HoldsTheCountdown_AnotherPlacementOrAnUnfinishedOneOnlyRestartsIt_AndAWatchedOneResurrects()
    {
        var window = Show();
        Assert.True(window.AdsShown && window.BuyShown && !window.FreeShown);

        _rig.Tap(window.AdsButton);
        Assert.Equal([AdSource.GetResurrect], _rig.Ads.Requested);
        // 15 seconds outlast the whole 10-second countdown, so the window can only still be open
        // if the requested video holds it.
        _rig.T.Advance(15, realTime: true);
        Assert.True(Open);

        // A watched video of another placement and an unfinished one of the right placement both
        // end the hold without resurrecting, so the button is tapped again before each further
        // completion.
        _rig.Ads.Complete(AdSource.GetEnergy, true);
        Assert.True(window.IsCounting);
        _rig.Tap(window.AdsButton);
        _rig.Ads.Complete(AdSource.GetResurrect, false);
        Assert.True(window.IsCounting);
        Assert.True(Open);

        _rig.Tap(window.AdsButton);
        _rig.Ads.Complete(AdSource.GetResurrect, true);
        Assert.Equal((1, 0), (_ok, _cancel));
        Assert.False(Open);
        Assert.Equal(1, _rig.Ads.Listeners);

        // The kept handler hears later videos of other windows without acting on them.
        _rig.Ads.Complete(AdSource.GetResurrect, true);
        Assert.Equal((1, 0), (_ok, _cancel));
    }

    [Fact]
    public void Crystals_ShortBy5_AskTheExchangeFor5_HoldTheCountdown_AndTheExchangeCompletesThePurchase()
    {
        // Emptying the wallet first makes the balance exactly Price - 5, whatever the profile
        // started with.
        _rig.Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, Crystals);
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, Price - 5);
        var window = Show();
        Assert.Equal(Price.ToString(System.Globalization.CultureInfo.InvariantCulture), window.BuyPrice.Text);

        _rig.Tap(window.BuyButton);
        Assert.Equal([5], _rig.Exchange.Asked);
        var left = window.TimerValue;
        _rig.T.Advance(12, realTime: true);
        Assert.Equal(left, window.TimerValue);
        Assert.True(Open);

        // The exchange supplies the missing 5 and the purchase goes through without a second tap:
        // Price - 5 + 5 - Price leaves 0.
        _rig.Exchange.Complete(_rig.Player);

        Assert.Equal(0, Crystals);
        Assert.Equal((1, 0), (_ok, _cancel));
        Assert.False(Open);
    }

    [Fact]
    public void Crystals_Short_OpenTheShopsExchangeForTheShortfall_AndTheCountdownWaitsForIt()
    {
        // With these connections in place the shortfall leads to a real WindowExchangeCrystals,
        // which the test looks up and closes itself.
        BattleWindowServices.Of(_rig.Runtime).Connections = new BattleWindowConnections();
        _rig.Player.Wallet.Remove(ProfilerWalletCurrencyType.Crystals, Crystals);
        _rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, Price - 5);
        var window = Show();

        _rig.Tap(window.BuyButton);

        var exchange = _rig.Windows.Get<WindowExchangeCrystals>()!;
        Assert.Equal(5, exchange.Amount);
        var left = window.TimerValue;
        _rig.T.Advance(12, realTime: true);
        Assert.Equal(left, window.TimerValue);
        exchange.Close();
        // 11 seconds exceed a full countdown, so the cancel is due whether the timer went on from
        // where it stood or began again.
        _rig.T.Advance(11, realTime: true);
        Assert.Equal((0, 1), (_ok, _cancel));
    }

    [Fact]
    public void Cancel_RunsCancelOnce_AndNeverOk()
    {
        var window = Show();

        _rig.Tap(window.CancelButton);
        // Runs past the moment the countdown would have ended, to show that a window closed by
        // hand does not cancel a second time.
        _rig.T.Advance(11, realTime: true);

        Assert.Equal((0, 1), (_ok, _cancel));
    }

    [Fact]
    public void Cards_ShowTheKnownItemsDropsThenTheGold_AndWithNothingThereIsNoTitle()
    {
        // Three drops and the gold give two cards: item_nowhere is not a known item, and the Gold
        // drop of 40 gets no card because the gold card shows the separate gold argument, 75.
        var window = Show([Drop(DropType.Item, "item_weapon_pistol", 2), Drop(DropType.Gold, "gold", 40), Drop(DropType.Item, "item_nowhere", 1)], gold: 75);

        Assert.True(window.RewardTitleShown);
        Assert.Equal(["2", "75"], window.Cards.Select(c => c.Amount));
        Assert.Same(SpriteHelper.GetCurrencyIcon(ProfilerWalletCurrencyType.Gold), window.Cards[1].Picture);

        _rig.Tap(window.CancelButton);
        // An ability drop makes no card either, and zero gold adds none, so the title has nothing
        // to head.
        var empty = Show([Drop(DropType.Ability, "ability", 1)], gold: 0);
        Assert.False(empty.RewardTitleShown);
        Assert.Empty(empty.Cards);
    }

    [Fact]
    public void Window_PopsInOnRealTime()
    {
        var window = Show();
        // Read before any time passes, while the panel still has its starting scale. The extra
        // 0.05 seconds below carry the pop past its end.
        Assert.Equal(WindowBattleSceneResurrect.PopScale, window.Panel.Transform.LocalScale.X, 0.001f);

        _rig.T.Advance(WindowBattleSceneResurrect.PopSeconds + 0.05, realTime: true);

        Assert.Equal(1f, window.Panel.Transform.LocalScale.X, 0.001f);
        Assert.Equal(1f, window.Panel.GetComponent<Duskwater.Engine.UI.CanvasGroup>()!.Alpha, 0.001f);
    }
}
