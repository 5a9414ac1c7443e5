/*
 * Drives the windows reached from the home screen and its settings page through a HomeRig, mostly
 * by tapping their buttons. The rig's fake connections and ads record what was asked for instead
 * of opening a shop or playing a video, and a test can raise the end of a video itself. Each test
 * sets up wallet, energy or progress first, since the windows are checked against those values.
 * Scrolling and closing take time, so steps or waits stand between a tap and its checks.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Screen;

/// <summary>The stage selection, the reward ladder, buy energy and the settings page, driven by taps.</summary>
public class HomeWindowsTests
{
    /// <summary>
    /// Opens the selection the way a player does, through the button on the stage page, and gives
    /// it one more frame before it is used.
    /// </summary>
    private static WindowStageSelection OpenSelection(HomeRig rig)
    {
        rig.Tap(rig.Home.Stage.SelectButton);
        var selection = rig.Windows.Get<WindowStageSelection>()!;
        rig.T.Step();
        return selection;
    }

    [Fact]
    public void Selection_PagedPastTheOpenStages_ShowsTheLock_AndBackReportsTheLastOpenOne()
    {
        using var rig = new HomeRig();
        rig.PlayedAFewLevels();
        var selection = OpenSelection(rig);
        // The home canvas is switched off while the selection is open and must be on again once it
        // has closed.
        Assert.False(rig.Home.Canvas.Enabled);

        Assert.Equal("Old Town", selection.NameText);
        Assert.True(selection.SelectShown);
        Assert.False(selection.LockShown);
        Assert.False(selection.LeftArrowShown);
        Assert.Equal([true, false, false, false], selection.Stages.Select(s => s.Root.ActiveSelf));

        rig.Tap(selection.ButtonNamed("Next"));
        rig.Settle(selection.Scroll);
        Assert.Equal(1, selection.Selected);
        rig.Tap(selection.ButtonNamed("Next"));
        rig.Settle(selection.Scroll);

        Assert.Equal("Sunken Marsh", selection.NameText);
        // The text counts stages from one: the stage at index 2 waits for the one at index 1,
        // shown as stage 2.
        Assert.Equal("Complete stage 2 to unlock", selection.ClosedText);
        Assert.True(selection.LockShown);
        Assert.False(selection.SelectShown);
        Assert.Equal(StagePreviews.CloseColor, selection.Stages[2].FadeImage.Color);
        Assert.Equal([false, false, true, false], selection.Stages.Select(s => s.Root.ActiveSelf));

        // The fourth screen is no playable stage, so it has a lock and a progress text but an
        // empty description.
        rig.Tap(selection.ButtonNamed("Next"));
        rig.Settle(selection.Scroll);
        Assert.Equal("Coming soon", selection.ProgressText);
        Assert.Equal("", selection.DescriptionText);
        Assert.True(selection.LockShown);

        rig.Tap(selection.ButtonNamed("Back"));
        rig.T.Advance(0.4, realTime: true);
        rig.T.Step(2);

        Assert.True(rig.Windows.IsClosed<WindowStageSelection>());
        Assert.True(rig.Home.Canvas.Enabled);
        // The scroll stood on screen 3 when Back was tapped, yet the player gets stage 1, the last
        // one that is open.
        Assert.Equal(1, rig.Player.SelectedStage);
        Assert.Equal("The Foundry", rig.Home.Stage.Title);
    }

    [Fact]
    public void Selection_WhileMovingRight_ShowsTheCurrentAndTheNextStage_AndBlendsTheirColours()
    {
        using var rig = new HomeRig();
        var selection = OpenSelection(rig);

        selection.Scroll.ScrollTo(1, false);
        // Stops the scroll on its way, so that both the stage being left and the one coming in are
        // drawn.
        rig.T.Advance(selection.Scroll.MoveSpeed * 0.6);
        rig.T.Step();

        Assert.Equal([true, true, false, false], selection.Stages.Select(s => s.Root.ActiveSelf));
        var from = selection.Stages[0].Background1Color;
        var to = selection.Stages[1].Background1Color;
        var shown = selection.Background1.Color;
        Assert.NotEqual(from, shown);
        // Compares the red channel only: the shown red may lie no further from the start than the
        // target does. With reds of 0.2 and 0.8 it must stay within about 0.6 of 0.2. The small
        // margin lets the check pass when both stages have the same red.
        Assert.True(Math.Abs(shown.R - from.R) < Math.Abs(to.R - from.R) + 0.001f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.5f)]
    public void Selection_WithADeadZoneAsWideAsAStep_KeepsTheCurrentColours(float deadZone)
    {
        using var rig = new HomeRig();
        var selection = OpenSelection(rig);
        selection.StartRecolorPercent = deadZone;

        // Called directly with the scroll at rest on the first stage, so either dead zone must
        // leave that stage's own colour.
        selection.ChangeColor();

        Assert.Equal(selection.Stages[0].Background1Color, selection.Background1.Color);
    }

    [Fact]
    public void Ladder_OpensOnTheFirstRowNotTaken_IgnoresATapWhileScrolling_ThenTakesInOrder()
    {
        using var rig = new HomeRig();
        rig.Player.Progress.AddProgress("stage_0", 4);
        // New progress can bring up offers, which would lie over the reward button.
        rig.CloseOffers();
        rig.Tap(rig.Home.Stage.RewardButton);
        var ladder = rig.Windows.Get<WindowRewardProgress>()!;
        var rows = RewardProgressProvider.Instance.ItemList;

        Assert.Equal(rows.Count, ladder.Tiles.Count);
        Assert.Equal("1", ladder.Tiles[0].StageText);
        // Levels are stored from zero and shown from one, so a stored 4 reads as 5.
        Assert.Equal((rows[0].StageLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ladder.Tiles[0].StageLevelText);
        Assert.True(ladder.IsBusy);

        var gold = rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold);
        // Tapped while the ladder is still scrolling to its row, so nothing is taken and the last
        // reward stays at -1, meaning none.
        rig.Tap(ladder.TakeButton);
        Assert.Equal(-1, rig.Player.LastRewardTaken);

        rig.T.RunUntil(() => !ladder.IsBusy, "the ladder at its first row", 120);
        Assert.Equal(0, ladder.Selected);
        Assert.True(ladder.TakeShown);
        // One cell for each currency and each item, and one more if the row gives energy. Two
        // currencies, one item and some energy make four cells.
        Assert.Equal(rows[0].Currency.Count + rows[0].Items.Count + (rows[0].Energy > 0 ? 1 : 0), ladder.Cells.Count);

        rig.Tap(ladder.TakeButton);
        Assert.Equal(0, rig.Player.LastRewardTaken);
        // Sums only the row's gold entries, so the check holds whether the row has none, one or
        // several.
        Assert.Equal(gold + rows[0].Currency.Where(c => c.Type == ProfilerWalletCurrencyType.Gold).Sum(c => c.Amount), rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        // The second tap comes straight after the first, before the ladder has reached its next
        // row, and must not take that row too.
        rig.Tap(ladder.TakeButton);
        Assert.Equal(0, rig.Player.LastRewardTaken);

        rig.T.RunUntil(() => !ladder.IsBusy && ladder.Selected == 1, "the ladder at its next row", 200);
        rig.Tap(ladder.CloseButton);
        rig.T.Step();
        Assert.True(rig.Windows.IsClosed<WindowRewardProgress>());
        // Closing destroys this window rather than only hiding it.
        Assert.False(EngineObject.IsAlive(ladder));
    }

    /// <summary>
    /// Shows the window directly instead of through the currency panel, so a test can pass its own
    /// continuation or none.
    /// </summary>
    private static WindowBuyEnergy OpenBuyEnergy(HomeRig rig, Action? onBuy = null)
    {
        var window = rig.Windows.Show<WindowBuyEnergy>(new WindowManager.WindowSettings { CurrencyPanel = true })!;
        window.Initialize(onBuy);
        return window;
    }

    /// <summary>
    /// The price is 100 crystals. With 140 the purchase leaves 40 and adds 20 energy; with 30
    /// nothing is spent and the missing 100 - 30 = 70 is asked for.
    /// </summary>
    [Theory]
    [InlineData(140, 40, 20, 0)]
    [InlineData(30, 30, 0, 70)]
    public void BuyEnergy_ForCrystals_BuysOrAsksForTheShortfall(int crystals, int crystalsAfter, int energyAdded, int shortfall)
    {
        using var rig = new HomeRig();
        var wallet = rig.Player.Wallet;
        // Empties the wallet first, so the crystals a new player starts with do not count towards
        // the price.
        wallet.Remove(ProfilerWalletCurrencyType.Crystals, wallet.Get(ProfilerWalletCurrencyType.Crystals));
        wallet.Add(ProfilerWalletCurrencyType.Crystals, crystals);
        // Takes the energy down to zero, so the counter read later is exactly what was bought.
        Assert.True(rig.Player.Energy.RemoveEnergy(20));
        var continued = 0;
        var window = OpenBuyEnergy(rig, () => continued++);

        rig.Tap(window.ButtonNamed("Buy"));

        Assert.Equal(crystalsAfter, wallet.Get(ProfilerWalletCurrencyType.Crystals));
        Assert.Equal(energyAdded, rig.Player.Energy.Counter!.Current);
        Assert.Equal(shortfall == 0 ? [] : [shortfall], rig.Connections.Exchanges);
        // The continuation runs only after a purchase. When crystals are short the window stays
        // open, and the fake keeps the exchange's own continuation without running it.
        Assert.Equal(shortfall == 0 ? 1 : 0, continued);
        Assert.Equal(shortfall == 0 ? [1] : [], rig.Ads.EnergyReports);
        Assert.Equal(shortfall != 0, rig.Windows.IsOpen<WindowBuyEnergy>());
    }

    [Fact]
    public void BuyEnergy_Ads_AreAskedOnlyWithCharges_AndOnlyTheirOwnVideoPays()
    {
        using var rig = new HomeRig();
        var counter = rig.Player.Timer.GetTimer(WindowBuyEnergy.CounterId)!;
        Assert.True(rig.Player.Energy.RemoveEnergy(10));
        var window = OpenBuyEnergy(rig);
        Assert.Equal("Left " + counter.Current, window.LeftTodayText);

        // Neither video may pay: the first was shown but belongs to another source, the second has
        // the right source but was not shown. The energy stays at 10.
        rig.Ads.Complete(AdSource.GetChestUsual, true);
        rig.Ads.Complete(AdSource.GetEnergy, false);
        Assert.Equal(10, rig.Player.Energy.Counter!.Current);
        Assert.True(rig.Windows.IsOpen<WindowBuyEnergy>());

        rig.Tap(window.ButtonNamed("Close"));
        // The counter is replaced while the window is closed, so that the window opened next reads
        // the new one and shows no charges left.
        rig.Player.Timer.RemoveTimer(WindowBuyEnergy.CounterId);
        rig.Player.Timer.AddTimer(WindowBuyEnergy.CounterId, 3600, 0, 5, false, true);
        window = OpenBuyEnergy(rig);
        Assert.Equal("Left 0", window.LeftTodayText);
        rig.Tap(window.ButtonNamed("Ads"));
        Assert.Empty(rig.Ads.Requested);
    }

    [Fact]
    public void BuyEnergy_AClosedWindowStillHearsItsVideo_ButAnotherSourceNever()
    {
        using var rig = new HomeRig();
        Assert.True(rig.Player.Energy.RemoveEnergy(10));
        var window = OpenBuyEnergy(rig);
        rig.Tap(window.ButtonNamed("Close"));
        Assert.True(rig.Windows.IsClosed<WindowBuyEnergy>());

        // The video belongs to a chest, so the closed window must neither add energy nor report
        // any.
        rig.Ads.Complete(AdSource.GetChestRare, true);

        Assert.Equal(10, rig.Player.Energy.Counter!.Current);
        Assert.Empty(rig.Ads.EnergyReports);
    }

    [Fact]
    public void BuyEnergy_AContinuationThatShowsItAgain_StillEndsClosed()
    {
        using var rig = new HomeRig();
        var runs = 0;
        WindowBuyEnergy? window = null;
        // Passes itself on as the continuation of the window it shows. If closing ran the
        // continuation every time, the count would go past one.
        void Again()
        {
            runs++;
            OpenBuyEnergy(rig, Again);
        }
        window = OpenBuyEnergy(rig, Again);

        window.Close();
        rig.T.Step();

        Assert.Equal(1, runs);
        Assert.True(rig.Windows.IsClosed<WindowBuyEnergy>());
        // A second close of the same window must not run the continuation again.
        window.Close();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Settings_AreFilledSilently_AndTheLanguageButtonAlternates()
    {
        using var rig = new HomeRig();
        var settings = rig.Home.SettingsPage;
        var audio = rig.Runtime.Audio;
        // Saved before the page is filled, so filling has to turn the sound toggle off. The
        // unchanged number of playing sounds then shows that this was silent.
        PlayerPrefsHelper.Save(PlayerPrefsType.SoundOn, false);
        rig.T.Step(30);
        var playing = audio.PlayingCount;

        settings.Initialize(rig.Home.Scroll);

        Assert.Equal(playing, audio.PlayingCount);
        Assert.False(settings.SoundToggle.IsOn);
        Assert.True(settings.MusicToggle.IsOn);
        Assert.StartsWith("Version ", settings.VersionText);
        Assert.Equal("English", settings.LanguageText);

        // The language button can only be tapped once its page has been brought into view.
        rig.Tap(rig.Home.BottomPanel.SettingsToggle);
        rig.Settle();
        var changes = 0;
        using var _ = EventManager.Instance!.Subscribe<SettingsLanguageChangeEvent>(_ => changes++);
        rig.Tap(settings.ButtonNamed("Language"));

        Assert.Equal("Русский", settings.LanguageText);
        // The fallback is English, so Russian can only come from the saved preference.
        Assert.Equal(SystemLanguage.Russian, PlayerPrefsHelper.LoadDefault(PlayerPrefsType.Language, SystemLanguage.English));
        Assert.Equal(1, changes);
        Assert.Equal("Старый город", rig.Home.Stage.Title);

        rig.Tap(settings.SoundToggle);
        // The fallback is false, so true proves that the tap on the toggle was saved.
        Assert.True(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, false));
    }
}
