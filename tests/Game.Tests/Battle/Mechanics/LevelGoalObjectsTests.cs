/*
 * Checks that a reward object keeps a level from ending until its reward is dealt with. Entering
 * such a level adds goals to the run's data, and these decide what is offered when the enemies are
 * finished. Closing the reward's window removes the goals and finishes the level; with no goal
 * left, the roulette level finishes at once. The tests start a real level, adjust the goals where
 * needed, and then kill the enemies, publish their end or walk the player into the object.
 */
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

/// <summary>
/// The reward levels of the shipped first stage: the angel (level 2), the level-end roulette (level 5)
/// and the roulette machine (level 10), each holding back the level's end until its window closes.
/// </summary>
public sealed class LevelGoalObjectsTests
{
    /// <summary>
    /// Read anew on each use, so that a check sees the current run data.
    /// </summary>
    private static Dto.GameData Run => Dto.GameData.Get()!;

    private static BattleFlowRig Level(int level) => new(new BattleLaunch(StageType.Usual, 0, level));

    /// <summary>
    /// Announces the end without killing anyone, so enemies may still be alive when the objects
    /// react.
    /// </summary>
    private static void EnemiesFinished() => EventManager.Instance!.Publish(new BattleSceneEnemyFinishedEvent());

    /// <summary>Puts the player's feet on the object, where its trigger meets the player's body.</summary>
    private static void WalkInto(BattleFlowRig rig, Component target)
    {
        // The player is moved at once rather than walked; the frames that follow let the trigger
        // notice the contact.
        var player = rig.Controller!.Player!;
        player.Transform.Position = target.Transform.Position;
        rig.T.Step(3);
    }

    /// <summary>
    /// Returns with the machine on and the game running. Both matter: a level choice left open
    /// would keep the clock stopped.
    /// </summary>
    private static BattleSceneRouletteCollide UntilMachineOn(BattleFlowRig rig)
    {
        rig.T.RunUntil(() => rig.Runtime.FindObjectOfType<BattleSceneRouletteCollide>() is { IsEnable: true }, "the machine switched on", 600);
        // A late level gives run levels at its start; their choices pause the game.
        for (var i = 0; i < 10 && rig.Windows.Get<WindowBattleSceneLevelUp>() is { } choice; i++)
        {
            // Closing one choice may bring up the next, so a frame is stepped before looking
            // again. The loop gives up after ten, and the time scale check below then tells
            // whether the game still stands paused.
            choice.Close();
            rig.T.Step();
        }
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        return rig.Runtime.FindObjectOfType<BattleSceneRouletteCollide>()!;
    }

    [Fact]
    public void Roulette_OnAFirstEntry_HoldsBothSpins_AndOpensPausedInRandomMode_WhenTheEnemiesAreDone()
    {
        using var rig = Level(5);
        var controller = rig.UntilFighting();
        Assert.Contains(Dto.GameData.Goal.RouletteFree, Run.Goals);
        Assert.Contains(Dto.GameData.Goal.RouletteAds, Run.Goals);

        // Killing is repeated because further waves appear after the first.
        rig.T.RunUntil(() =>
        {
            rig.KillEnemies();
            return rig.Windows.IsOpen<WindowBattleSceneRoulette>();
        }, "the roulette after the last wave", 3000);

        var window = rig.Windows.Get<WindowBattleSceneRoulette>()!;
        Assert.Equal(WindowBattleSceneRoulette.RouletteMode.Random, window.Mode);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        // The enemies are gone, but the open window still holds the level's end back.
        Assert.NotEqual(BattleSceneStateType.Finished, controller.State);

        window.Close();
        rig.T.Step();
        Assert.Equal(BattleSceneStateType.Finished, controller.State);
        Assert.DoesNotContain(Dto.GameData.Goal.RouletteFree, Run.Goals);
        Assert.DoesNotContain(Dto.GameData.Goal.RouletteAds, Run.Goals);
        Assert.True(Run.IsLevelCompleted);
    }

    /// <summary>
    /// The free spin takes precedence: with both goals the window opens in Random mode, with the
    /// ads goal alone in Ads mode, and with neither it does not open.
    /// </summary>
    [Theory]
    [InlineData(true, true, WindowBattleSceneRoulette.RouletteMode.Random)]
    [InlineData(false, true, WindowBattleSceneRoulette.RouletteMode.Ads)]
    [InlineData(false, false, null)]
    public void Roulette_AtTheEnemiesEnd_OffersWhatTheGoalsLeave(bool free, bool ads, WindowBattleSceneRoulette.RouletteMode? mode)
    {
        using var rig = Level(5);
        var controller = rig.UntilFighting();
        // Entering the level has already added both goals, so they are cleared before each case
        // sets its own.
        Run.RemoveGoal(Dto.GameData.Goal.RouletteFree);
        Run.RemoveGoal(Dto.GameData.Goal.RouletteAds);
        if (free)
            Run.AddGoal(Dto.GameData.Goal.RouletteFree);
        if (ads)
            Run.AddGoal(Dto.GameData.Goal.RouletteAds);

        EnemiesFinished();
        rig.T.Step();

        var window = rig.Windows.Get<WindowBattleSceneRoulette>();
        // Without a window the left-hand mode is compared with null, so this line also covers the
        // case where none may open.
        Assert.Equal(mode, window?.Mode);
        // With no spin left the level is over at once, without a window.
        Assert.Equal(mode is null, controller.State == BattleSceneStateType.Finished);
    }

    /// <summary>
    /// Both goals are removed first, so that finding either one afterwards would mean the second
    /// set-up had added it again.
    /// </summary>
    [Fact]
    public void Roulette_OnAResumedLevel_AddsNoGoalsAgain()
    {
        using var rig = Level(5);
        var controller = rig.UntilFighting();
        Run.RemoveGoal(Dto.GameData.Goal.RouletteFree);
        Run.RemoveGoal(Dto.GameData.Goal.RouletteAds);

        // The level set up again, as a resumed run does: it was entered before.
        EventManager.Instance!.Publish(new BattleSceneInitializeEvent(controller, controller.Player, controller.Stage!, controller.Waves, controller.StageLevelNumber));

        Assert.DoesNotContain(Dto.GameData.Goal.RouletteFree, Run.Goals);
        Assert.DoesNotContain(Dto.GameData.Goal.RouletteAds, Run.Goals);
    }

    /// <summary>
    /// Touching the machine switches it off straight away, before the window is closed, so one
    /// visit gives one spin.
    /// </summary>
    [Fact]
    public void RouletteMachine_OpensALuckySpinWhenThePlayerWalksIn_AndItsCloseFinishesTheLevel()
    {
        using var rig = Level(10);
        // The machine's room has no enemies: they are done as soon as the level starts.
        var machine = UntilMachineOn(rig);
        var controller = rig.Controller!;

        WalkInto(rig, machine);

        var window = rig.Windows.Get<WindowBattleSceneRoulette>();
        Assert.NotNull(window);
        Assert.Equal(WindowBattleSceneRoulette.RouletteMode.Lucky, window!.Mode);
        Assert.False(machine.IsEnable);
        window.Close();
        rig.T.Step();
        Assert.Equal(BattleSceneStateType.Finished, controller.State);
        Assert.DoesNotContain(Dto.GameData.Goal.RouletteAds, Run.Goals);
    }

    /// <summary>
    /// The machine is already on when the goal is added, so the enemies' end is published a second
    /// time to make it look at the goals again. It then switches off and the level finishes without
    /// a window, even with the player standing on it.
    /// </summary>
    [Fact]
    public void RouletteMachine_InARunStillHoldingTheFreeSpin_StaysOff_AndFinishesTheLevel()
    {
        using var rig = Level(10);
        var machine = UntilMachineOn(rig);
        var controller = rig.Controller!;
        Run.AddGoal(Dto.GameData.Goal.RouletteFree);

        EnemiesFinished();
        WalkInto(rig, machine);

        Assert.False(machine.IsEnable);
        Assert.False(rig.Windows.IsOpen<WindowBattleSceneRoulette>());
        Assert.Equal(BattleSceneStateType.Finished, controller.State);
    }

    /// <summary>
    /// Unlike the roulette after the last wave, the angel's window leaves the clock running and the
    /// fight in progress. Closing it finishes the level although the spawner still has enemies to
    /// deal with.
    /// </summary>
    [Fact]
    public void Angel_TouchedMidFight_OpensUnpaused_AndItsCloseFinishesTheLevelWithEnemiesLeft()
    {
        using var rig = Level(2);
        var controller = rig.UntilFighting();
        var angel = rig.Runtime.FindObjectOfType<BattleSceneAngel>();
        Assert.NotNull(angel);
        Assert.Contains(Dto.GameData.Goal.Angel, Run.Goals);
        Assert.True(angel!.IsEnable);

        WalkInto(rig, angel);

        var window = rig.Windows.Get<WindowBattleSceneAngel>();
        Assert.NotNull(window);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(BattleSceneStateType.InProgress, controller.State);

        window.Close();
        rig.T.Step();
        Assert.Equal(BattleSceneStateType.Finished, controller.State);
        Assert.DoesNotContain(Dto.GameData.Goal.Angel, Run.Goals);
        Assert.False(controller.Spawner!.IsCompleted);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Angel_AtTheEnemiesEnd_StaysReachableOnlyWhileItsGoalIsHeld(bool held, bool enabled)
    {
        using var rig = Level(2);
        rig.UntilFighting();
        var angel = rig.Runtime.FindObjectOfType<BattleSceneAngel>()!;
        if (!held)
            Run.RemoveGoal(Dto.GameData.Goal.Angel);

        // No frame is stepped before the check, so the angel must react while the event is being
        // published.
        EnemiesFinished();

        Assert.Equal(enabled, angel.IsEnable);
    }

    /// <summary>
    /// The angel's goal is still held here, so it is the finished level, not a missing goal, that
    /// switches the angel off.
    /// </summary>
    [Fact]
    public void Angel_AfterTheLevelsEnd_IgnoresThePlayer()
    {
        using var rig = Level(2);
        var controller = rig.UntilFighting();
        var angel = rig.Runtime.FindObjectOfType<BattleSceneAngel>()!;
        controller.GameFinished();

        WalkInto(rig, angel);

        Assert.False(angel.IsEnable);
        Assert.False(rig.Windows.IsOpen<WindowBattleSceneAngel>());
    }
}
