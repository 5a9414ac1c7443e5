/*
 * Plays the shipped levels from start to exit through the same stick input a player uses, one test
 * case per level and target. Targets lists the cases, Launch turns a scene name into a battle
 * start, and the test then clears the level, lets a StickPilot steer to the goal or the exit, and
 * waits for the next scene. Each walking frame goes through one delegate that answers offers,
 * steps the game and compares the camera's view with DrawnBounds. The first view outside those
 * bounds is kept as text and asserted after the walk.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Levels;

/// <summary>
/// Every shipped level played as a player plays it: won (the developer's kill-all, an invincible
/// player), then the stick alone takes the player from its start to the exit and through it, and to
/// each angel and roulette machine until its window opens. The camera never shows what lies beyond
/// the level's drawn shell.
/// </summary>
public sealed class LevelPlaythroughTests
{
    /// <summary>
    /// At the walking step of 1/20 second, 3600 frames give each walk 180 seconds of game time.
    /// </summary>
    private const int FramesPerTarget = 3600;
    // The walks go at 20 frames a second, the step the window scripts walk at; the exit scenarios
    // walk at 60.
    private const float WalkFrameSeconds = 1f / 20f;
    private static readonly Vector2 _touch = new(300f, 600f);

    /// <summary>
    /// A level has an exit case in any event, and an angel or roulette case only if its own
    /// document names that component. The search is for the quoted type name in the raw text, so a
    /// longer name that merely contains it does not match.
    /// </summary>
    public static TheoryData<string, string> Targets()
    {
        var rows = new TheoryData<string, string>();
        foreach (var scene in ShippedLevelTests.SceneNames())
        {
            rows.Add(scene, "exit");
            var text = File.ReadAllText(Path.Combine(Duskwater.Testing.TestRuntime.ContentRoot, "Scenes", scene + ".json"));
            if (text.Contains("\"BattleSceneAngel\"", StringComparison.Ordinal))
                rows.Add(scene, "angel");
            if (text.Contains("\"BattleSceneRouletteCollide\"", StringComparison.Ordinal))
                rows.Add(scene, "roulette");
        }
        return rows;
    }

    /// <summary>
    /// The name must have three parts: "tutorial_0_1" gives Tutorial, 0 and 1, while "stage_1_4"
    /// gives Usual, 1 and 4.
    /// </summary>
    private static BattleLaunch Launch(string scene)
    {
        var parts = scene.Split('_');
        var type = parts[0] == "tutorial" ? StageType.Tutorial : StageType.Usual;
        return new BattleLaunch(type, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Takes the choices and offers a level puts up on its way, as a player taps them away.</summary>
    private static void AnswerOffers(WindowManager windows)
    {
        windows.Get<WindowBattleSceneLevelUp>()?.Close();
        windows.Get<WindowBattleSceneBooster>()?.Close();
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Playthrough_TheStickAlone_ReachesEveryTarget_AndTheViewStaysOnTheLevel(string scene, string target)
    {
        using var rig = new BattleFlowRig(Launch(scene));
        var windows = rig.Windows;
        // Offers can open before the fight is under way, so they are closed on each pass of the
        // wait.
        rig.T.RunUntil(() =>
        {
            AnswerOffers(windows);
            return rig.Controller is { State: BattleSceneStateType.InProgress };
        }, $"the fight of {scene} under way", 1200);
        var controller = rig.UntilFighting();
        rig.UntilSettled();
        var player = controller.Player!;
        player.SetState(UnitStateType.IsInvincible, true, true);
        var (low, high) = DrawnBounds(rig.Runtime);
        var camera = rig.Runtime.FindObjectOfType<BattleSceneCamera>()!.Camera!;
        // Stays empty while the view is within bounds. Only the first violation is recorded, with
        // the player's position at that moment, because later ones would hide where it began.
        var outside = "";
        var step = () =>
        {
            rig.T.Step();
            // Walking through the exit can change the scene and destroy the camera in the middle
            // of a walk; the bounds belong to the tested level only, so the check stops then.
            if (outside.Length > 0 || SceneManager.Instance!.CurrentScene != scene || !EngineObject.IsAlive(camera))
                return;
            // Two opposite corners of the view, 20 units in front of the camera. Min and Max below
            // make the order of the corners irrelevant, and 0.01 allows for rounding.
            var a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 20f));
            var b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 20f));
            if (MathF.Min(a.X, b.X) < low.X - 0.01f || MathF.Max(a.X, b.X) > high.X + 0.01f || MathF.Min(a.Y, b.Y) < low.Y - 0.01f || MathF.Max(a.Y, b.Y) > high.Y + 0.01f)
                outside = $"the view ({a.X:0.0}, {a.Y:0.0})..({b.X:0.0}, {b.Y:0.0}) leaves the level's shell ({low.X}, {low.Y})..({high.X}, {high.Y}) with the player at {player.Transform.Position}";
        };
        var stick = PointerStick.Headless(rig.T, controller.Ui!.InputHandler!.Joystick!, _touch);
        var builder = BattleSceneGraphBuilder.Instance!;
        var stairs = rig.Runtime.FindObjectsOfType<BattleFieldSceneWallStair>();
        // The host and the pilot must use the same frame time, so both get WalkFrameSeconds, and
        // only after the fight has started and settled.
        rig.T.Host.FrameSeconds = WalkFrameSeconds;
        var pilot = new StickPilot(player, builder, stairs, WalkFrameSeconds);
        var frame = () =>
        {
            AnswerOffers(windows);
            step();
        };

        // Looked up for every target, exit included, so a level without an active object of this
        // name fails here.
        var goal = rig.Runtime.AllObjects(includeInactive: false).First(o => o.Name == "GoalSpot");
        var goalSpot = new Vector2(goal.Transform.Position.X, goal.Transform.Position.Y);
        var angel = rig.Runtime.FindObjectOfType<BattleSceneAngel>();
        var machine = rig.Runtime.FindObjectOfType<BattleSceneRouletteCollide>();
        Func<bool> goalWindow = () => windows.IsOpen<WindowBattleSceneAngel>() || windows.IsOpen<WindowBattleSceneRoulette>();
        // The angel case walks to its goal without clearing the level first; the other cases kill
        // the enemies on each pass until the battle is finished or the spawner has completed,
        // since more can still appear.
        if (target != "angel")
        {
            rig.T.RunUntil(() =>
            {
                AnswerOffers(windows);
                rig.KillEnemies();
                return controller.State == BattleSceneStateType.Finished || controller.Spawner!.IsCompleted;
            }, $"{scene}'s enemies gone", 7200);
            // A level with a goal object holds its end until the player has been to it.
            rig.T.RunUntil(() => controller.State == BattleSceneStateType.Finished || goalWindow() || machine?.IsEnable == true || angel?.IsEnable == true, $"{scene} won or its goal waiting", 600);
        }
        // An exit case makes this detour only if the level is not finished yet and no goal window
        // is open. For the angel and roulette cases the opened window is the whole test, so they
        // return below.
        if (target != "exit" || (controller.State != BattleSceneStateType.Finished && !goalWindow()))
        {
            var toGoal = pilot.Reach(goalSpot, goalWindow, FramesPerTarget, stick.Steer, frame);
            Assert.True(toGoal, $"{scene} {target}: the goal at {goalSpot}: {pilot.Trace}");
            if (target != "exit")
            {
                Assert.True(outside.Length == 0, $"{scene} {target}: {outside}");
                return;
            }
        }
        // The goal window has to be closed before the level can count as won; the wait below also
        // closes a roulette window that opens later.
        windows.Get<WindowBattleSceneAngel>()?.Close();
        windows.Get<WindowBattleSceneRoulette>()?.Close();
        rig.T.RunUntil(() =>
        {
            AnswerOffers(windows);
            windows.Get<WindowBattleSceneRoulette>()?.Close();
            return controller.State == BattleSceneStateType.Finished;
        }, $"{scene} won", 1200);
        // Levels have one of two exit types. The frame door is tried first, and the other is used
        // when there is none; both report through IsTouchable when they can be entered.
        var door = (Component?)rig.Runtime.FindObjectOfType<BattleSceneExitDoorFrame>() ?? rig.Runtime.FindObjectOfType<BattleSceneExitDoorAbsoluteRemoveLater>()!;
        rig.T.RunUntil(() =>
        {
            AnswerOffers(windows);
            return door is BattleSceneExitDoorFrame f ? f.IsTouchable : ((BattleSceneExitDoorAbsoluteRemoveLater)door).IsTouchable;
        }, "the exit open", 1200);
        var spot = new Vector2(door.Transform.Position.X, door.Transform.Position.Y);
        // Walking in either loads what follows or first offers the level's end windows.
        Func<bool> reached = () => SceneManager.Instance!.CurrentScene != scene || SceneManager.Instance.IsLoading
            || windows.IsOpen<WindowBattleSceneGameEndExtraLoot>() || windows.IsOpen<WindowBattleSceneCheckpointPurchase>();
        var ok = pilot.Reach(spot, reached, FramesPerTarget, stick.Steer, frame);

        Assert.True(ok, $"{scene} {target} at {spot}: {pilot.Trace}");
        Assert.True(outside.Length == 0, $"{scene} {target}: {outside}");
        // End windows can stand between the exit and the next scene, so they are closed until
        // loading is over and another scene is current.
        rig.T.RunUntil(() =>
        {
            windows.Get<WindowBattleSceneGameEndExtraLoot>()?.Close();
            windows.Get<WindowBattleSceneCheckpointPurchase>()?.Close();
            return !SceneManager.Instance!.IsLoading && SceneManager.Instance.CurrentScene != scene;
        }, $"what follows {scene}", 1200);
    }

    /// <summary>The box the level's shell (ground, ceiling and side walls) draws.</summary>
    private static (Vector2 Low, Vector2 High) DrawnBounds(GameRuntime runtime)
    {
        var shell = runtime.AllObjects(includeInactive: false).Where(o => o.Name is "Ground" or "Ceiling" or "WallLeft" or "WallRight" && o.Transform.Parent?.GameObject.Name == "Level").ToList();
        // All four pieces are required, since a missing one would shrink the box and make a good
        // view look wrong.
        Assert.Equal(4, shell.Count);
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var o in shell)
        {
            // Each piece reaches half its scale to either side of its position: one at x 0 with
            // scale 10 covers -5 to 5. The box then grows to take in all of them.
            var p = o.Transform.Position;
            var s = o.Transform.LossyScale;
            low = Vector2.Min(low, new Vector2(p.X - s.X / 2f, p.Y - s.Y / 2f));
            high = Vector2.Max(high, new Vector2(p.X + s.X / 2f, p.Y + s.Y / 2f));
        }
        return (low, high);
    }
}
