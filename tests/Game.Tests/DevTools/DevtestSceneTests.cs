/*
 * Starts the whole game with a scene name in GameContext.PlayLevel and checks where the start
 * leads: the devtest scene, a stage's battle or the home screen. PlayLevel builds the rig,
 * OpenDevtest waits for the scene, Press taps one of its buttons and Groups reads the effect off
 * the figures. The tests at the end need no rig, as they only parse command line arguments.
 */
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools;

public sealed class DevtestSceneTests
{
    /// <summary>
    /// The scene name goes in through beforeStart, because Started() already runs the start-up that
    /// reads it. The agreement is accepted only when its window is open. The caller owns the rig
    /// and disposes it.
    /// </summary>
    private static StartupRig PlayLevel(string scene, bool debug = true)
    {
        var rig = new StartupRig(debug: debug, beforeStart: rt => GameContext.Of(rt).PlayLevel = scene).Started();
        if (WindowManager.Instance!.IsOpen<WindowAgreement>())
            rig.AcceptAgreement();
        return rig;
    }

    private static DevtestSceneController OpenDevtest(StartupRig rig)
    {
        // IsExist is asked first, so that Instance is not read before there is a scene manager.
        // Being the current scene is not enough: the loading must be over as well before the
        // controller is looked up.
        rig.T.RunUntil(() => SceneManager.IsExist && rig.CurrentScene == DevtestScene.SceneName && !SceneManager.Instance!.IsLoading, "the test scene", 600);
        rig.T.Step();
        return rig.Runtime.FindObjectOfType<DevtestSceneController>()!;
    }

    private static void Press(StartupRig rig, string name)
    {
        // Single fails the test when no button, or more than one, has the name.
        rig.Tap(rig.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == name));
        rig.T.Step();
    }

    /// <summary>Each group's state, read from the scene's objects rather than the flags.</summary>
    private static bool[] Groups(GameRuntime runtime)
    {
        // Inactive objects are included, or a figure that is switched off would drop out of the
        // count of three.
        var figures = runtime.AllObjects(includeInactive: true).Where(g => g.Name.StartsWith("Figure", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, figures.Count);
        // The order here gives the group numbers of the theory below: outline 0, render 1, modules
        // 2, animator 3. An entry is true only when all three figures are on, so false means at
        // least one is off.
        return
        [
            figures.All(f => f.GetComponent<MeshOutline>()!.Enabled),
            figures.All(f => f.GetComponentsInChildren<MeshRenderer>(true).All(r => r.Enabled)),
            figures.All(f => f.Transform.Find(DevtestSceneController.ModulesName)!.GameObject.ActiveSelf),
            figures.All(f => f.GetComponent<Animator>()!.Enabled),
        ];
    }

    [Theory]
    [InlineData("Outline", 0)]
    [InlineData("Render", 1)]
    [InlineData("Module", 2)]
    [InlineData("Animator", 3)]
    public void A_switch_turns_only_its_group_off_then_on_again(string button, int group)
    {
        using var rig = PlayLevel(DevtestScene.SceneName);
        OpenDevtest(rig);
        Assert.All(Groups(rig.Runtime), Assert.True);

        Press(rig, button);
        var off = Groups(rig.Runtime);
        // For group 1 the expected row is true, false, true, true: a switch that also touched a
        // neighbour's group fails here.
        for (var i = 0; i < off.Length; i++)
            Assert.Equal(i != group, off[i]);

        Press(rig, button);
        Assert.All(Groups(rig.Runtime), Assert.True);
    }

    [Fact]
    public void The_groups_are_those_of_the_start_later_objects_untouched_destroyed_ones_skipped()
    {
        using var rig = PlayLevel(DevtestScene.SceneName);
        var controller = OpenDevtest(rig);
        var gone = rig.Runtime.AllObjects().First(g => g.Name == "Figure0");
        // The controller has started by now, so the presses below meet a figure that has gone
        // since its groups were made.
        gone.Destroy();
        rig.T.Step();
        var later = new GameObject(rig.Runtime, "Later");
        var laterRenderer = MeshRenderer.Create(later, PrimitiveType.Cube, Color.White);
        later.AddComponent<Animator>();

        Press(rig, "Render");
        Press(rig, "Animator");

        Assert.False(controller.IsRenderEnable);
        Assert.True(laterRenderer.Enabled);
        Assert.True(later.GetComponent<Animator>()!.Enabled);
        Assert.All(rig.Runtime.AllObjects().Where(g => g.Name.StartsWith("Figure", StringComparison.Ordinal)), f => Assert.False(f.GetComponent<Animator>()!.Enabled));
    }

    [Fact]
    public void Playing_a_level_scene_starts_that_scenes_level()
    {
        using var rig = PlayLevel("stage_0_1");
        rig.T.RunUntil(() => GameContext.Of(rig.Runtime).Battle is not null, "the battle of the played scene", 1200);
        Assert.Equal("stage_0_1", rig.CurrentScene);
    }

    [Theory]
    [InlineData(false, "devtest")]
    [InlineData(true, "no_such_scene")]
    public void A_release_build_or_an_unknown_scene_starts_as_usual(bool debug, string scene)
    {
        using var rig = PlayLevel(scene, debug);
        // Only the unknown scene is expected to log an error; for the release build none is
        // announced.
        if (debug)
            rig.T.Log.ExpectError("there is no scene \"" + scene + "\"");
        rig.AtHome();
        Assert.Null(GameContext.Of(rig.Runtime).PlayLevel);
        // The devtest scene is registered in debug runs only, so a release build could not open it
        // by name either.
        Assert.Equal(debug, rig.Runtime.Scenes.Exists(DevtestScene.SceneName));
    }

    /// <summary>
    /// One broken rule per row: no --debug, no value after the option, a value that is no plain
    /// scene name, and a second way to choose a level beside it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--play-level", "devtest" }, "--debug")]
    [InlineData(new[] { "--debug", "--play-level" }, "scene name")]
    [InlineData(new[] { "--debug", "--play-level", "../x" }, "scene name")]
    [InlineData(new[] { "--debug", "--play-level", "devtest", "--battle", "Tutorial", "0", "1" }, "give one")]
    public void The_option_needs_debug_and_a_scene_name(string[] args, string said)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(said, error);
    }

    [Fact]
    public void The_option_keeps_its_scene()
    {
        Assert.Equal("devtest", LaunchOptions.Parse(["--debug", "--play-level", "devtest"], out _)!.PlayLevel);
    }
}
