using System.Numerics;
using Duskwater.Ironvale.Tests.Battle.Flow;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

/// <summary>
/// A stick sequence on the first tutorial level that slides the player down the right wall, wall-jumps
/// it left stunned, and knocks its head on the door ledge's underside while the stun holds it still
/// sideways: the contact once turned its pose and velocity into NaN, and the exit then reported it.
/// </summary>
public sealed class WallJumpUnderLedgeTests
{
    // (x, y, seconds): found by a search around the sequence first reported, whose exact timing no
    // longer reaches the fault; these reach it in two of the three physics-step phases.
    private static readonly (float X, float Y, float Seconds)[] _sequence =
    [
        (-0.62f, -0.78f, 0.15f), (0.30f, 0.10f, 0.36f), (0.50f, -0.03f, 0.10f), (-0.05f, 1.00f, 0.29f), (0.00f, 0.00f, 0.12f),
        (-0.19f, -0.98f, 0.09f), (0.76f, -0.65f, 0.38f), (-0.27f, -0.95f, 0.27f), (-0.77f, 0.53f, 0.36f), (0.87f, -0.50f, 0.09f),
    ];

    private const float TimeScale = 0.97f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AStunnedWallJump_IntoTheLedgesUnderside_KeepsThePlayerFinite_AndOutOfTheExit(int phase)
    {
        using var rig = new BattleFlowRig(BattleFlowRig.Tutorial(0));
        var controller = rig.UntilFighting();
        var player = controller.Player!;
        player.SetState(UnitStateType.IsInvincible, true, true);
        rig.T.RunUntil(() =>
        {
            rig.Windows.Get<WindowBattleSceneLevelUp>()?.Close();
            rig.KillEnemies();
            return controller.State == BattleSceneStateType.Finished;
        }, "the level won", 7200);
        var exit = rig.Runtime.FindObjectOfType<BattleSceneExitDoor>()!;
        rig.T.RunUntil(() =>
        {
            // The level-up choice the kills earned waits for a tap and holds the game still.
            rig.Windows.Get<WindowBattleSceneLevelUp>()?.Close();
            return exit.IsTouchable;
        }, "the exit open", 600);
        var exits = 0;
        controller.Subscribe<BattleSceneUnitEnterExitEvent>(_ => exits++);
        var stick = new ScriptedJoystick();
        JoystickInput.Set(controller.Battle, stick);

        // The fixture's start: at rest at the foot of the staircase toward the door.
        player.Transform.Position = new Vector3(5.52f, 3.05f, 0f);
        rig.T.Step(60 + phase);
        var frame = 0;
        var stunnedAtTheLedge = false;
        foreach (var (x, y, seconds) in _sequence)
        {
            stick.Set(x, y);
            for (var i = 0; i < (int)MathF.Round(seconds * TimeScale * 60f); i++)
            {
                rig.T.Step();
                frame++;
                var p = player.Transform.Position;
                var v = player.Velocity;
                Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(v.X + v.Y + v.Z), $"frame {frame}: position {p}, velocity {v}");
                stunnedAtTheLedge |= player.GetState(UnitStateType.IsStunned) && p.Y > 8.6f;
            }
        }
        stick.Release();
        rig.T.Step(60);

        Assert.True(stunnedAtTheLedge, "the sequence no longer brings the stunned player under the ledge");
        Assert.Equal(0, exits);
        Assert.Equal(BattleSceneStateType.Finished, controller.State);
    }
}
