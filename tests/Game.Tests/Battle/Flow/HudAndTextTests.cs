/*
 * Checks what the player reads during a fight: counters, experience bar, hit flash, wave title,
 * floating texts and message banner. Each test brings a level to its fight through BattleFlowRig,
 * sets off one display by an event or a direct call, then advances the clock to either side of the
 * moment when it should change. The times are therefore part of the checks, and a changed
 * animation length needs them changed too. LongTexts_FitTheirBoxes measures text layout instead,
 * in two languages.
 */
using System.Numerics;
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The battle HUD, the floating battle texts and the message banner in a running level.</summary>
public sealed class HudAndTextTests
{
    /// <summary>
    /// The tutorial's first level has one wave, so its counter is hidden; the second has two and
    /// starts at 1/2. Both open with four enemies to kill.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheWaveCounter_ShowsOnlyOnLevelsOfSeveralWaves(int level, bool shown)
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(level));
        var ui = rig.UntilFighting().Ui!;

        Assert.Equal(shown, ui.WaveCounter!.GameObject.ActiveSelf);
        if (shown)
            Assert.Equal("Wave 1/2", ui.WaveCounter.Text);
        Assert.Equal("Enemies 0/4", ui.EnemyCounter!.Text);
        Assert.Equal(rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.Money!.Text);
    }

    [Fact]
    public void DuringTheTutorialBattle_TheExperienceBarStaysHidden()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        var ui = rig.UntilFighting().Ui!;

        // Half a bar's worth of experience, sent while the tutorial step is not yet complete: the
        // event must not bring the bar up.
        EventManager.Instance!.Publish(new BattleSceneExpUpdateEvent(10, 20));

        Assert.False(ui.ExpBar!.ActiveSelf);
    }

    /// <summary>
    /// The full width is 669, and the fill is that times current / next, at most 1: 20/40 gives
    /// 334.5, while 90/40 and 5/1 stop at 669.
    /// </summary>
    [Theory]
    [InlineData(20, 40, 334.5f)]
    [InlineData(40, 40, 669f)]
    [InlineData(90, 40, 669f)]
    [InlineData(5, 1, 669f)]
    public void TheExperienceBar_FillsToItsShare_ClampedToItsWidth(int current, int next, float width)
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 1));
        // Completes the tutorial before the fight starts; without it the bar would stay hidden, as
        // in the test above.
        rig.Player.SetTutorialStep(TutorialStepType.TutorialScene);
        var ui = rig.UntilFighting().Ui!;

        EventManager.Instance!.Publish(new BattleSceneExpUpdateEvent(current, next));
        // Leaves the fill time to reach its new width, which it does gradually.
        rig.T.Advance(1.2);

        Assert.True(ui.ExpBar!.ActiveSelf);
        Assert.Equal(width, ui.ExpBarFill!.SizeDelta.X, 1);
    }

    [Fact]
    public void AHitFlashes_ButAHitOfNothingDoesNot()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var flash = controller.Ui!.DamageEffect!;

        // The hit of zero comes first, while the flash is untouched, so an alpha of exactly 0 can
        // be demanded.
        controller.Player!.TakeDamage(0, false);
        rig.T.Advance(0.15);
        Assert.Equal(0f, flash.Color.A);

        controller.Player.TakeDamage(3, false);
        rig.T.Advance(0.3);
        Assert.True(flash.Color.A > 0.4f, $"alpha {flash.Color.A}");
        // By now 0.8 seconds have passed since the hit, and the flash must have all but faded.
        rig.T.Advance(0.5);
        Assert.True(flash.Color.A < 0.05f, $"alpha {flash.Color.A}");
    }

    [Fact]
    public void ShowWave_AnnouncesTheWave_ForTwoSecondsOfGameTime()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(1));
        var ui = rig.UntilFighting().Ui!;
        ui.ShowWave(2);
        Assert.Equal("Wave 2", ui.WaveShowTitle!.Text);

        // Checked at 1.8 and again at 2.2 seconds, one on each side of the two.
        rig.T.Advance(1.8);
        Assert.True(ui.WaveShow!.ActiveSelf);
        rig.T.Advance(0.4);
        Assert.False(ui.WaveShow.ActiveSelf);
    }

    [Fact]
    public void BattleTexts_ReturnToTheirPool_WhenTheirLastMoveEnds_AndThePoolGrowsOnlyWhenAllAreBusy()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var texts = rig.Windows.Get<WindowBattleSceneBattleText>()!;
        // ItemCount covers the whole pool, idle items included, whereas BusyItems counts the ones
        // in use.
        var made = texts.ItemCount;
        var at = controller.Player!.GameObject;

        texts.Initialize(at, "12", Color.White, 90f, 0f, true);
        texts.Initialize(at, "40", Color.White, 125f, 10f, true);
        texts.Initialize(at, "7", true, new Vector3(1f, 0f, 0f), Color.White, 45f);
        var busy = texts.ItemCount;
        // The three texts live for different times: two are left after 0.6 seconds, one after 1.4
        // and none after 1.9.
        rig.T.Advance(0.6);
        Assert.Equal(2, BusyItems(texts));
        rig.T.Advance(0.8);
        Assert.Equal(1, BusyItems(texts));
        rig.T.Advance(0.5);
        Assert.Equal(0, BusyItems(texts));

        // With the items idle again, a fourth text must take one of them, so the pool keeps its
        // size.
        texts.Initialize(at, "3", Color.White, 90f, 0f, false);
        Assert.Equal(busy, texts.ItemCount);
        Assert.True(busy >= made);
    }

    [Fact]
    public void BattleTexts_ShowNothing_WhileTheSettingIsOff()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var texts = rig.Windows.Get<WindowBattleSceneBattleText>()!;
        // Switched off after the window is up, so the setting has to be heeded at each call and
        // not just when the level starts.
        SettingsProvider.Instance.Settings.ShowBattleText = false;

        texts.Initialize(controller.Player!.GameObject, "12", Color.White, 90f, 0f, true);

        Assert.Equal(0, BusyItems(texts));
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    public void LongTexts_FitTheirBoxes_WithoutBreakingAWord(SystemLanguage language)
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        // Set before the texts are asked for, because GetLocale and AnnouncementText answer in the
        // current language.
        LocalizationHelper.Language = language;
        // Faults are gathered and reported together, so one run names each text that does not fit.
        var problems = new List<string>();

        var texts = rig.Windows.Get<WindowBattleSceneBattleText>()!;
        var kill = LocalizationHelper.GetLocale("kill");
        texts.Initialize(controller.Player!.GameObject, kill, Color.White, WindowBattleSceneBattleText.DefaultTextSize, 0f, true);
        rig.T.Step();
        foreach (var item in texts.GetComponentsInChildren<WindowBattleSceneBattleTextItem>().Where(i => i.Text.Text == kill))
            problems.AddRange(UiFit.FitFaults(item.Text.GetLayout(), item.Text.RectTransform.Rect).Select(f => $"\"{kill}\": {f}"));

        // Every ability's announcement, as the banner shows it after a pick.
        var message = rig.Windows.Show<WindowBattleSceneMessage>()!;
        foreach (var row in AbilityProvider.Instance.ItemList)
        {
            var text = AbilityOffer.AnnouncementText(row);
            // An ability with no announcement has nothing to measure.
            if (text.Length == 0)
                continue;
            message.Title.Text = text;
            problems.AddRange(UiFit.FitFaults(message.Title.GetLayout(), message.Title.RectTransform.Rect).Select(f => $"{row.Id} \"{text}\": {f}"));
        }

        Assert.True(problems.Count == 0, $"In {language}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void Messages_ShowTwoSecondsEach_InTheirOrder_AndTheBannerClosesAfterTheLast()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        rig.UntilFighting();
        var message = rig.Windows.Show<WindowBattleSceneMessage>()!;
        message.Initialize(0f, "one");
        message.ShowNext("two");
        message.ShowNext("three");
        Assert.Equal("one", message.Title.Text);

        // Time runs from "one": at 2.05 seconds "two" shows, at 4.05 "three", and at 8.05 the four
        // messages have used up their 8 seconds.
        rig.T.Advance(2.05);
        Assert.Equal("two", message.Title.Text);
        // Added while "two" is showing; it must join the end of the queue, behind "three".
        message.ShowNext("four");
        rig.T.Advance(2.0);
        Assert.Equal("three", message.Title.Text);
        rig.T.Advance(4.0);
        Assert.False(rig.Windows.IsOpen<WindowBattleSceneMessage>());
    }

    [Fact]
    public void AMessage_WaitsOutAPause_BeforeItsTwoSecondsRun()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        rig.UntilFighting();
        TimeManager.Instance!.SetPause(true);
        var message = rig.Windows.Show<WindowBattleSceneMessage>()!;

        message.ShowNext("paused");
        // Three real seconds exceed the message's two, so it would be gone if the pause did not
        // hold its time.
        rig.T.Advance(3.0, realTime: true);

        Assert.Equal("paused", message.Title.Text);
        Assert.True(message.IsActive);
        TimeManager.Instance.SetPause(false);
        // The full two seconds are still due after the pause; 2.1 lets them run out.
        rig.T.Advance(2.1);
        Assert.False(rig.Windows.IsOpen<WindowBattleSceneMessage>());
    }

    /// <summary>
    /// Asks for inactive items as well and then tests each one's own switch, since an item back in
    /// the pool stays a child of the window but is switched off.
    /// </summary>
    private static int BusyItems(WindowBattleSceneBattleText texts) =>
        texts.GetComponentsInChildren<WindowBattleSceneBattleTextItem>(true).Count(i => i.GameObject.ActiveSelf);
}
