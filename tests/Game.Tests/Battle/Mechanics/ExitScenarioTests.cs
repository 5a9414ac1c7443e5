/*
 * Plays whole levels from the fight to the next scene, to show that winning and walking out really
 * moves the game on. WinAndLeave does the work in a fixed order: wait for the fight, bring down
 * the enemies, wait for the exit to be touchable, then steer the player into it. AnswerOffers runs
 * in its waits, since an open choice would hold the game up. The tests then check which scene
 * follows and what was recorded.
 */
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

/// <summary>Levels won and left through their exit door, as a player leaves them: the next level loads, and the tutorial's last one goes home.</summary>
public sealed class ExitScenarioTests
{
    /// <summary>
    /// Null when no controller is found, so the waits ask again each time instead of keeping an
    /// early answer.
    /// </summary>
    private static BattleSceneController? Controller(GameRuntime runtime) => runtime.FindObjectOfType<BattleSceneController>();

    /// <summary>Takes the run-level choices and the level's start offers that wait for a tap.</summary>
    private static void AnswerOffers()
    {
        var windows = WindowManager.Instance!;
        windows.Get<WindowBattleSceneLevelUp>()?.Close();
        windows.Get<WindowBattleSceneBooster>()?.Close();
    }

    /// <summary>Wins the running level by bringing its enemies down as they come, then the stick pilot walks the player into the opened exit.</summary>
    private static void WinAndLeave(Duskwater.Testing.TestRuntime t, string scene)
    {
        // The scene name is part of the condition because a second call follows straight after the
        // first level; without it the wait could settle on a controller from another scene.
        t.RunUntil(() =>
        {
            AnswerOffers();
            return Controller(t.Runtime) is { State: BattleSceneStateType.InProgress, Player: not null } c && SceneManager.Instance!.CurrentScene == scene;
        }, $"the fight of {scene}", 900);
        var controller = Controller(t.Runtime)!;
        // Repeated until the level is finished, because enemies arrive over time. ToList copies
        // the units first, so a death that changes the spawner's collection cannot break the loop.
        t.RunUntil(() =>
        {
            AnswerOffers();
            foreach (var unit in controller.Spawner!.Units.OfType<BattleSceneUnit>().ToList())
                if (EngineObject.IsAlive(unit) && !unit.GetState(UnitStateType.IsDead))
                {
                    unit.SetStat(StatType.Health, 0f);
                    unit.Death(true);
                }
            return controller.State == BattleSceneStateType.Finished;
        }, $"{scene} won", 7200);
        var exit = t.Runtime.FindObjectOfType<BattleSceneExitDoor>()!;
        // The exit reports nobody before it is touchable, so the walk starts only then.
        t.RunUntil(() =>
        {
            AnswerOffers();
            return exit.IsTouchable;
        }, "the exit open", 600);

        // Walked in by the stick, as a player does.
        var player = controller.Player!;
        var stick = PointerStick.Headless(t, controller.Ui!.InputHandler!.Joystick!, new System.Numerics.Vector2(300f, 600f));
        var pilot = new StickPilot(player, BattleSceneGraphBuilder.Instance!, t.Runtime.FindObjectsOfType<BattleFieldSceneWallStair>());
        // The walk ends once the scene has changed or is loading. The last argument advances the
        // game, so offers that open on the way are closed too.
        var left = pilot.Reach(new System.Numerics.Vector2(exit.Transform.Position.X, exit.Transform.Position.Y), () => SceneManager.Instance!.CurrentScene != scene || SceneManager.Instance.IsLoading, 3600, stick.Steer, () =>
        {
            AnswerOffers();
            t.Step();
        });
        Assert.True(left, $"{scene}: {pilot.Trace}");
        // The pilot may stop while loading has only begun, with the old scene still current.
        t.RunUntil(() => SceneManager.Instance!.CurrentScene != scene, $"{scene} left", 900);
    }

    [Fact]
    public void TheFirstStagesFirstLevel_WonAndLeftThroughItsExit_LoadsTheSecond_WithTheRunAtLevelOne()
    {
        using var rig = new BattleFlowRig(new BattleLaunch(StageType.Usual, 0, 0));

        WinAndLeave(rig.T, "stage_0_0");

        rig.T.RunUntil(() => Controller(rig.Runtime) is { StageLevelNumber: 1 } && rig.Rig.CurrentScene == "stage_0_1", "stage_0_1 loaded", 600);
        // The run's saved data must agree with the loaded scene, so that the next level is
        // recorded and not just shown.
        Assert.Equal(("stage_0", 1), (Dto.GameData.Get()!.Stage, Dto.GameData.Get()!.StageLevel));
    }

    [Fact]
    public void AFirstStart_PlaysBothTutorialLevels_AndLandsHome_WithTheTutorialSceneRecorded()
    {
        using var rig = new StartupRig(beforeStart: runtime => GameContext.Of(runtime).TutorialBattleOnStart = true).Started();
        rig.T.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        rig.AcceptAgreement();

        WinAndLeave(rig.T, "tutorial_0_0");
        // The first tutorial level alone must not record the step; only leaving the second does.
        Assert.False(rig.Player.IsTutorialStepComplete(TutorialStepType.TutorialScene));
        WinAndLeave(rig.T, "tutorial_0_1");

        rig.T.RunUntil(() => rig.CurrentScene == App.HomeSceneName, "home", 900);
        Assert.True(rig.Player.IsTutorialStepComplete(TutorialStepType.TutorialScene));
    }
}
