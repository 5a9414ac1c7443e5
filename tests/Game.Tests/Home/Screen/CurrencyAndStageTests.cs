/*
 * Covers the currency panel and the stage part of the home screen, from plain texts to the whole
 * way from a play tap to a started battle. Most tests change the player's wallet, energy or
 * progress and then read what the panel or stage shows. The battle tests use fake connections that
 * record each start, so a start held back by missing energy can be told from one released by a
 * purchase. Time moves only when a test steps or advances the rig.
 */
using Duskwater.Ironvale.Tests.Frame;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Screen;

public class CurrencyAndStageTests
{
    [Fact]
    public void Currency_ShowsGoldNetOfPending_InfinityWithTheBuff_AndTheTimer()
    {
        using var rig = new HomeRig();
        var wallet = rig.Player.Wallet;
        var panel = rig.Panel;

        // Adds the difference to bring the balance to exactly 1200, whatever the rig starts with.
        // With 500 still pending, the panel shows 1200 - 500 = 700.
        wallet.Add(ProfilerWalletCurrencyType.Gold, 1200 - wallet.Get(ProfilerWalletCurrencyType.Gold));
        wallet.AddLastAdded(ProfilerWalletCurrencyType.Gold, 500);
        Assert.Equal("700", panel.GoldText);

        var counter = rig.Player.Energy.Counter!;
        Assert.Equal("20 / 20", panel.EnergyText);
        Assert.Equal("", panel.EnergyTimerText);
        Assert.False(panel.EnergyTimerShown);

        // The timer shows only below the full 20, so one point is spent to bring it up.
        Assert.True(rig.Player.Energy.RemoveEnergy(1));
        Assert.True(panel.EnergyTimerShown);
        Assert.Equal(WindowCurrency.EnergyBarWidth * counter.Current / counter.Max, panel.EnergyBarFill, 0.01f);

        rig.Player.Buffs.AddBuff(WindowCurrency.UnlimitedEnergyBuff, 3600);
        // Published by hand so that the panel hears of the new buff; it then shows infinity and
        // hides the timer, although energy is still below its maximum.
        EventManager.Instance!.Publish(new BuffChangeEvent(rig.Player.Buffs.GetBuff(WindowCurrency.UnlimitedEnergyBuff)!));
        Assert.Equal("∞", panel.EnergyText);
        Assert.False(panel.EnergyTimerShown);
    }

    /// <summary>
    /// Days are dropped rather than added to the hours: 25 hours and 1 second reads 01:00:01.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 5 * 60 + 9, "03:05:09")]
    [InlineData(59, "00:00:59")]
    [InlineData(25 * 3600 + 1, "01:00:01")]
    public void Timer_IsHoursMinutesSeconds_HoursWrappingAt24(int seconds, string text) =>
        Assert.Equal(text, WindowCurrency.FormatTimer(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// 1000 divides into ten shares of 100, while 7 gives a whole share of 0, so only the last coin
    /// can clear it.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(7)]
    public void Coins_TakeTheirShareOffThePendingGold_AndTheLastClearsIt(long pending)
    {
        using var rig = new HomeRig();
        var wallet = rig.Player.Wallet;
        wallet.AddLastAdded(ProfilerWalletCurrencyType.Gold, pending);
        var seen = new HashSet<long>();

        rig.Home.Stage.FlyCoins();
        // Ends when nothing is pending, or after 300 steps of 0.05, which is 15 seconds, so coins
        // that never land fail the check below instead of hanging.
        for (var i = 0; i < 300 && wallet.GetLastAdded(ProfilerWalletCurrencyType.Gold) > 0; i++)
        {
            rig.T.Advance(0.05, realTime: true);
            seen.Add(wallet.GetLastAdded(ProfilerWalletCurrencyType.Gold));
        }

        Assert.Equal(0, wallet.GetLastAdded(ProfilerWalletCurrencyType.Gold));
        var share = pending / 10;
        // For 1000 each sampled value must be a multiple of 100; for 7 only 7 and 0 may be seen.
        // Zero is tested first, and a zero share never reaches the modulo.
        Assert.All(seen, v => Assert.True(v == 0 || (share > 0 ? v % share == 0 : v == pending), $"pending {v} is not a step of {share}"));
        Assert.Equal(wallet.Get(ProfilerWalletCurrencyType.Gold).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Panel.GoldText);
    }

    [Fact]
    public void Stage_SubtitleCountsTheDoneLevels_AndTheRewardNamesItsLevel()
    {
        using var rig = new HomeRig();
        // Progress is the index of a level counted from zero, so 2 means three levels done and
        // gives "Levels 3".
        rig.Player.Progress.AddProgress("stage_0", 2);
        rig.Home.Stage.Initialize(rig.Home.Scroll);
        var levels = StageLevelProvider.Instance.GetItemsByStageUnique("stage_0", [StageLevelType.Kill, StageLevelType.Angel, StageLevelType.RouletteRandom]).Count;

        Assert.Equal($"Levels 3 /{levels}", rig.Home.Stage.SubTitle);
        Assert.Equal("Old Town", rig.Home.Stage.Title);
        Assert.True(rig.Home.Stage.RewardShown);
        Assert.True(rig.Home.Stage.RewardNotificationShown);
        Assert.True(rig.Home.Stage.IsChestShaking);
        Assert.Equal("Reward for level 1-1", rig.Home.Stage.RewardTitle);
    }

    [Fact]
    public void StageTile_DotFollowsItsBadge_AtTheTopRight()
    {
        using var rig = new HomeRig();
        var tile = rig.Home.GameObject.GetComponentInChildren<WindowHomeStagesDailyRewardItem>()!;
        var daily = rig.Player.DailyReward!;
        // The dot is refreshed on a tick, so the test ticks once here and again after the reward
        // is taken.
        tile.OnTick();

        Assert.True(daily.IsReady);
        Assert.True(tile.DotShown);
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), tile.Dot.Dot!.GetComponent<Duskwater.Engine.UI.RectTransform>()!.AnchorMin);

        daily.CompleteDailyReward(DailyRewardProvider.Instance.ItemList[0], extra: false, ads: false);
        tile.OnTick();
        Assert.False(tile.DotShown);
        Assert.Equal("", tile.DotText);
    }

    [Fact]
    public void Stage_WithoutAPreview_UsesTheDefault_WithAnErrorLine()
    {
        using var rig = new HomeRig();
        // Registered before the call, which logs the error while it creates the preview.
        rig.T.Log.ExpectError("Stage 99 has no preview");
        var preview = StagePreviews.Create(rig.Runtime, 99, rig.Home.Transform);

        Assert.True(rig.T.Log.Contains("Stage 99 has no preview; the default preview is shown."));
        Assert.Equal(StagePreviews.Palettes[0].Background1, preview.Background1Color);
    }

    [Fact]
    public void Play_StaysOff_WhileBattlesCannotStart()
    {
        // The default rig cannot start battles; the tests below pass connections that can.
        using var rig = new HomeRig();
        var play = rig.Home.Stage.PlayButton;

        Assert.False(play.IsInteractable());
        Assert.Equal("Battle coming soon", rig.Home.Stage.PlayText);
    }

    /// <summary>
    /// Both offers must end alike: the purchase alone starts the level, without a second tap on
    /// play. They differ in the energy bought and in the video offer's wait for the network time.
    /// </summary>
    [Theory]
    [InlineData("Buy", WindowBuyEnergy.CrystalsEnergy)]
    [InlineData("Ads", WindowBuyEnergy.AdEnergy)]
    public void Play_ShortOfEnergy_OpensBuyEnergy_AndItsPurchaseStartsTheLevel(string offer, int bought)
    {
        using var time = new SntpTestServer(SntpTestServer.ReplyWith(3_913_056_000, 0));
        using var rig = new HomeRig(connections: new FakeConnections { CanStartBattle = true });
        // Points the time lookup at the local test server. It needs the rig's data path, so it
        // comes after the rig, and it must be written before the video offer is tapped.
        File.WriteAllText(TimeServerSettings.PathIn(rig.T.DataPath), System.Text.Json.JsonSerializer.Serialize(new[] { time.Entry }));
        var cost = SettingsProvider.Instance.Settings.EnergyGameCost;
        var counter = rig.Player.Energy.Counter!;
        // Leaves exactly one point less than a game costs, the closest case that must still be
        // refused.
        Assert.True(rig.Player.Energy.RemoveEnergy(counter.Current - cost + 1));
        var play = rig.Home.Stage.PlayButton;
        Assert.True(play.IsInteractable());
        Assert.Equal("Play", rig.Home.Stage.PlayText);

        rig.Tap(play);
        var buy = rig.Windows.Get<WindowBuyEnergy>();
        Assert.True(rig.Windows.IsOpen<WindowBuyEnergy>());
        // The currency panel stays open with the offer, so the player sees the balance while
        // buying.
        Assert.True(rig.Windows.IsOpen<WindowCurrency>());
        Assert.Empty(rig.Connections.Battles);

        if (offer == "Buy")
        {
            // Exactly the price, so the purchase goes through with no crystals to spare.
            rig.Player.Wallet.Add(ProfilerWalletCurrencyType.Crystals, WindowBuyEnergy.CrystalsPrice);
            rig.Tap(buy!.ButtonNamed("Buy"));
        }
        else
        {
            rig.Tap(buy!.ButtonNamed("Ads"));
            // The reply arrives on a worker, so the rig is pumped until the video has been
            // requested.
            rig.T.PumpWorkers(() => rig.Ads.Requested.Count > 0, "the video asked for once the network time is in");
            // Asking for the video is not enough; the battle waits until it has been watched.
            Assert.Empty(rig.Connections.Battles);
            rig.Ads.Complete(AdSource.GetEnergy, true);
        }

        Assert.Equal([rig.Player.SelectedStage], rig.Connections.Battles);
        // The counter holds the rest plus the whole purchase. The cost appears at this point as
        // the falling label checked below, not as a lower count.
        Assert.Equal(cost - 1 + bought, counter.Current);
        Assert.True(rig.Windows.IsClosed<WindowBuyEnergy>());
        var drop = rig.Panel.EnergyIconTransform.GameObject.GetComponentInChildren<WindowCurrencyCurrencyFlyItem>();
        Assert.Equal("-" + cost, drop!.Title);
    }

    /// <summary>
    /// Closing the offer drops the waiting start. The extra step gives a late start the chance to
    /// show up before the list is checked.
    /// </summary>
    [Fact]
    public void Play_ShortOfEnergy_ClosedWithoutBuying_StartsNothing()
    {
        using var rig = new HomeRig(connections: new FakeConnections { CanStartBattle = true });
        var counter = rig.Player.Energy.Counter!;
        Assert.True(rig.Player.Energy.RemoveEnergy(counter.Current));

        rig.Tap(rig.Home.Stage.PlayButton);
        rig.Tap(rig.Windows.Get<WindowBuyEnergy>()!.ButtonNamed("Close"));
        rig.T.Step();

        Assert.Empty(rig.Connections.Battles);
        Assert.True(rig.Windows.IsClosed<WindowBuyEnergy>());
    }
}
