using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>The battle opens its windows only through the windows the game's context hands its controller.</summary>
public sealed class BattleWindowsPortTests
{
    [Fact]
    public void ALevel_AsksItsWindowsPort_FromTheStartThroughThePauseButtonToTheResult()
    {
        var port = new RecordingBattleWindows();
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0), runtime => GameContext.Of(runtime).BattleWindows = port);
        rig.Player.SetTutorialStep(TutorialStepType.TutorialScene);
        rig.T.RunUntil(() => rig.Windows.IsOpen<WindowBattleSceneBooster>(), "the booster offer", 300);
        Assert.Same(port, rig.Controller!.Windows);
        rig.Windows.Get<WindowBattleSceneBooster>()!.Close();
        rig.UntilFighting();
        rig.UntilSettled();

        rig.Runtime.Ui.UpdateCanvases();
        rig.T.Tap(rig.Controller!.Ui!.PauseButton!);
        var pause = rig.Windows.Get<WindowPause>()!;
        rig.T.Tap(pause.GiveUpButton);
        rig.T.Tap(rig.Windows.Get<WindowConfirm>()!.FindButton("Ok"));

        // The start's windows in their order, then the booster's wait, the pause and the lost run's result.
        var start = new[] { "RegisterTemplates", "ShowBattleTextsAndFadeIn", "CloseHome", "ShowHealthCanvas", "CloseHealthCanvas", "CloseFade", "ShowBooster", "ShowHealthCanvas", "CloseFade" };
        Assert.Equal(start, port.Requests.Take(start.Length));
        Assert.Equal(["ShowPause", "ShowResult"], port.Requests.Skip(start.Length).Where(r => r is "ShowPause" or "ShowResult"));
        Assert.NotNull(rig.Windows.Get<WindowBattleSceneResult>());
    }

    [Theory]
    [InlineData(BattleRouletteMode.Lucky, WindowBattleSceneRoulette.RouletteMode.Lucky)]
    [InlineData(BattleRouletteMode.Ads, WindowBattleSceneRoulette.RouletteMode.Ads)]
    [InlineData(BattleRouletteMode.Random, WindowBattleSceneRoulette.RouletteMode.Random)]
    public void TheRouletteMode_ReachesTheWindowUnchanged(BattleRouletteMode mode, WindowBattleSceneRoulette.RouletteMode shown)
    {
        Assert.Equal(shown, WindowManagerBattleWindows.ModeOf(mode));
        // The wheel's row is the mode's value, so the two must not drift apart.
        Assert.Equal((int)shown, (int)mode);
    }
}
