/*
 * Drives the pause window of a running battle: stopping and resuming the clock, switching sound,
 * giving up, and the limits during the tutorial. UsualFight gets an ordinary level past its
 * booster offer and into a settled fight, and the tests start from there. Some tests tap the HUD's
 * button, while others show the window directly with the Pause setting. The tutorial test builds
 * its own rig, since it needs a battle with no way home.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The HUD's pause button, the pause window's choices and giving a run up through it.</summary>
public sealed class PauseAndExitTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. The booster offer has to be closed
    /// first, since the fight is waited for only after it.
    /// </summary>
    private static BattleFlowRig UsualFight(bool tutorialDone)
    {
        var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0));
        if (tutorialDone)
            rig.Player.SetTutorialStep(TutorialStepType.TutorialScene);
        // The last number bounds the wait, so an offer that never opens fails the test instead of
        // hanging it.
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the booster offer", 300);
        rig.Windows.Get<WindowBattleSceneBooster>()!.Close();
        rig.UntilFighting();
        rig.UntilSettled();
        return rig;
    }

    [Fact]
    public void ThePauseButton_StopsTheGame_AndResumeGoesOn()
    {
        using var rig = UsualFight(tutorialDone: true);
        var ui = rig.Controller!.Ui!;

        rig.Runtime.Ui.UpdateCanvases();
        rig.T.Tap(ui.PauseButton!);

        var pause = rig.Windows.Get<WindowPause>();
        Assert.NotNull(pause);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(pause!.GiveUpButton.GameObject.ActiveSelf);
        rig.T.Tap(pause.ResumeButton);
        rig.T.Step();
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void TheSoundSwitch_StoresTheChoice()
    {
        using var rig = UsualFight(tutorialDone: true);
        var pause = rig.Windows.Show<WindowPause>(new WindowManager.WindowSettings { Pause = true })!;
        var heard = 0;
        rig.Controller!.Subscribe<SettingsAudioChangeEvent>(_ => heard++);

        rig.T.Tap(pause.SoundToggle);

        // The default passed here is true, so false can come only from a value the tap stored.
        Assert.False(PlayerPrefsHelper.LoadDefault(PlayerPrefsType.SoundOn, true));
        Assert.Equal(1, heard);
    }

    [Fact]
    public void GivingUpAnUnfinishedLevel_LosesTheRun_ShowsTheResult_AndItsCloseGoesHome()
    {
        using var rig = UsualFight(tutorialDone: true);
        var controller = rig.Controller!;
        var pause = rig.Windows.Show<WindowPause>(new WindowManager.WindowSettings { Pause = true })!;

        rig.T.Tap(pause.GiveUpButton);
        // Giving up takes a second tap: the run is lost after the confirm window's Ok, not by the
        // first button alone.
        rig.T.Tap(rig.Windows.Get<WindowConfirm>()!.FindButton("Ok"));

        Assert.Equal(BattleSceneStateType.EndGame, controller.State);
        Assert.True(controller.IsLoose);
        Assert.Null(Dto.GameData.Get());
        var result = rig.Windows.Get<WindowBattleSceneResult>();
        Assert.NotNull(result);
        Assert.Equal("1", result!.Stage.Text);
        // The lost level was in stage_0, and the following stage must gain no progress from it.
        Assert.Null(rig.Player.Progress.GetProgress("stage_1"));

        result.Close();
        // Either scene ends the wait, so the test holds whether the way home is seen at the
        // initialize scene or at the home scene.
        rig.T.RunUntil(() => rig.Rig.CurrentScene is App.HomeSceneName or App.InitializeSceneName, "the way home", 600);
    }

    [Fact]
    public void DuringTheTutorialBattle_ThePauseHasNoWayHome()
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var pause = rig.Windows.Show<WindowPause>(new WindowManager.WindowSettings { Pause = true })!;

        Assert.False(pause.GiveUpButton.GameObject.ActiveSelf);
        // The hidden button cannot be tapped; its handler must refuse on its own too.
        pause.OnClickHome();
        Assert.Equal(BattleSceneStateType.InProgress, controller.State);
    }
}
