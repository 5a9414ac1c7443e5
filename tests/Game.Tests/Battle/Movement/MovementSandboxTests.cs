/*
 * Runs the scripted movement sandbox without a window for 1800 steps and judges it by its summary
 * line and counters.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

public class MovementSandboxTests
{
    [Fact]
    public void MovementSandbox_Headless_ReachesTheTopFloor_ShootingWalkersThatPathAfterIt()
    {
        using var test = new TestRuntime();
        // The player's record abilities use effects whose templates come with the player's ability effects.
        test.Log.ExpectError("no template \"Prefabs/BattleScene/effects/");
        GameContext.Of(test.Runtime).WorkerFrameOffset = 2;
        var sandbox = (MovementSandbox)Sandboxes.Create("movement");
        Sandboxes.Open(test.Runtime, sandbox);

        test.Step(1800);
        var summary = sandbox.Summary(test.Host);

        // The prefix stops before the number of shots, so that count may change without breaking
        // the test.
        Assert.StartsWith("movement sandbox: top floor yes, climbs 1, shots ", summary);
        Assert.Contains(", late 0, ", summary);
        // One wall jump exactly is scripted; shots, paths and kills need only be above zero.
        Assert.True(sandbox.Shots > 0 && sandbox.Paths > 0 && sandbox.Kills > 0 && sandbox.WallJumps == 1, summary);
    }
}
