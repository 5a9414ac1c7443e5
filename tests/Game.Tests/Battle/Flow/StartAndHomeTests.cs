/*
 * Follows the ways into a battle from the running app: Play on the home screen, and a first start
 * that leads into the tutorial. AtHome accepts the agreement and waits for the home window, while
 * the first-start tests clear the rig's TutorialBattleOnStart so that the game decides by itself.
 * The checks read the energy counter, the stored run and the current scene. The last test
 * publishes a death event in a battle to see what a shop trigger counts.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Flow;

/// <summary>Into battle from the home screen's Play and from a first start, and what a battle tells the profile.</summary>
public sealed class StartAndHomeTests
{
    /// <summary>
    /// The caller must dispose the rig. The two steps after the window opens let it settle before
    /// it is used.
    /// </summary>
    private static StartupRig AtHome(Action<GameRuntime>? beforeStart = null)
    {
        var rig = new StartupRig(beforeStart: beforeStart).Started();
        rig.AcceptAgreement();
        rig.AtHome();
        rig.T.RunUntil(() => WindowManager.Instance!.IsOpen<WindowHome>(), "the home window", 120);
        rig.T.Step(2);
        return rig;
    }

    [Fact]
    public void Play_TappedOnTheHomeScreen_TakesARunsEnergy_AndStartsTheChosenStagesFirstLevel()
    {
        using var rig = AtHome();
        // An open offer is closed before Play is tapped, at most 8 times, so a window that won't
        // close can't loop forever.
        for (var i = 0; i < 8 && WindowManager.Instance!.Get<WindowSpecialOffer>() is { } offer; i++)
        {
            offer.Close();
            rig.T.Step();
        }
        var stage = WindowManager.Instance!.Get<WindowHome>()!.Stage;
        stage.CheckTutor();
        var energy = rig.Player.Energy.Counter!.Current;
        Assert.True(stage.PlayButton.IsInteractable());

        rig.Runtime.Ui.UpdateCanvases();
        rig.Tap(stage.PlayButton);
        rig.T.Step();

        // A run costs 5 energy, taken by the time of the first step after the tap, before the
        // level's scene is reached.
        Assert.Equal(energy - 5, rig.Player.Energy.Counter.Current);
        Assert.Contains(rig.T.Log.Infos, i => i == "Start ok");
        Assert.Equal(("stage_0", 0), (Dto.GameData.Get()!.Stage, Dto.GameData.Get()!.StageLevel));
        // Registered before the wait, since the messages about effect templates come while the
        // level loads.
        rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        rig.T.RunUntil(() => rig.CurrentScene == "stage_0_0", "the stage's first level", 300);
    }

    [Fact]
    public void AFirstStart_GoesIntoTheTutorialBattle()
    {
        // The game's own choice: the rig's "go home" is taken back.
        using var rig = new StartupRig(beforeStart: runtime => GameContext.Of(runtime).TutorialBattleOnStart = null).Started();
        rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");

        rig.AcceptAgreement();

        rig.T.RunUntil(() => rig.CurrentScene == "tutorial_0_0", "the tutorial's first level", 300);
        Assert.Equal(("tutorial_0", 0), (Dto.GameData.Get()!.Stage, Dto.GameData.Get()!.StageLevel));
        // The energy is still at its maximum, so the tutorial battle is not charged.
        Assert.Equal(Core.Energy.EnergyMax, rig.Player.Energy.Counter!.Current);
    }

    [Fact]
    public void AStart_GoesHome_OnceTheTutorialSceneIsDone()
    {
        using var done = new StartupRig(beforeStart: runtime => GameContext.Of(runtime).TutorialBattleOnStart = null).Started();
        // The step is set before the agreement is accepted, because accepting it is what lets the
        // start go on to a battle or home.
        done.Player.SetTutorialStep(TutorialStepType.TutorialScene);
        done.AcceptAgreement();
        done.AtHome();
        Assert.Equal(App.HomeSceneName, done.CurrentScene);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheDeathTrigger_CountsOnlyThePlayersDeaths(bool player, int deaths)
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var trigger = new Core.ShopTriggerDeath("trigger_test", false, 3, 0);
        trigger.Subscribe();
        // The enemy is made far off the field, away from the fight.
        var unit = player ? controller.Player! : controller.UnitsFactory!.InstantUnit("unit_zombie_walker_1", new System.Numerics.Vector3(-30f, -30f, 0f), null)!;

        // The event is published by hand and the unit isn't really killed, so the count depends on
        // the event alone: 1 for the player, 0 for the zombie.
        EventManager.Instance!.Publish(new BattleSceneUnitDeathEvent(unit));

        Assert.Equal(deaths, trigger.Deaths);
        trigger.UnSubscribe();
    }
}
