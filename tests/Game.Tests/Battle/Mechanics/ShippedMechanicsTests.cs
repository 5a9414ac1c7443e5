/*
 * Loads each listed scene into a headless runtime, starts the level over the event bus, presses
 * the buttons it finds, lets game time run and then publishes the end. A controller object is made
 * before the first event, because the start and end events carry it. The outcome is read from the
 * exits' colliders and from the error log.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Mechanics;

/// <summary>The shipped levels' mechanics run headless through a level's life without an error line.</summary>
public sealed class ShippedMechanicsTests
{
    public static TheoryData<string> Scenes => new() { "stage_0_0", "stage_0_3", "stage_0_10", "stage_1_0", "stage_1_1", "stage_1_3", "stage_1_4", "stage_2_6", "stage_2_7", "stage_2_8" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void LevelMechanics_RunThroughStartPressesAndEnd_WithoutErrors_AndTheExitEndsTouchable(string scene)
    {
        using var test = new TestRuntime();
        // At 0.02 s a frame, the runs of 10, 150 and 100 steps below give 0.2 s, 3 s and 2 s of
        // game time.
        test.Host.FrameSeconds = 0.02f;
        SceneDocumentLoader.Install(test.Runtime);
        BattleSceneGraphBuilder.RegisterProbeTemplate(test.Runtime);
        test.Runtime.Scenes.LoadNow(scene);
        var controller = new GameObject(test.Runtime, "controller").AddComponent<BattleSceneController>();
        test.Step(2);
        var bus = EventManager.Instance!;

        bus.Publish(new BattleSceneStartEvent(controller));
        test.Step(10);
        foreach (var button in test.Runtime.FindObjectsOfType<BattleSceneInteractionButton>())
            button.Activate(false);
        test.Step(150);
        bus.Publish(new BattleSceneEndEvent(controller));
        test.Step(100);

        var exits = test.Runtime.FindObjectsOfType<Collider>().Where(c => c.GetComponent<BattleSceneExitDoor>() is not null
            || c.GetComponent<BattleSceneExitDoorDoubled>() is not null || c.GetComponent<BattleSceneExitDoorAbsoluteRemoveLater>() is not null);
        Assert.All(exits, c => Assert.True(c.Enabled));
        // `Assert.All` passes on an empty sequence, so without this check a scene with no exit
        // would go through.
        Assert.NotEmpty(exits);
        Assert.Empty(test.Log.Errors);
    }
}
