using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Movement;

/// <summary>The movement sandbox in a real window: the scripted player ends on the top floor; the picture is kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class MovementSandboxWindowTests
{
    [WindowFact]
    public void Sandbox_InAWindow_ThePlayerEndsOnTheTopFloor()
    {
        var sandbox = new MovementSandbox();
        var onTop = false;
        // Game time, not frames: a slow machine draws fewer frames for the same script.
        SandboxWindow.Shoot(sandbox, "movement-sandbox", 2400, runtime =>
        {
            if (runtime.Clock.Time < 12.0)
                return false;
            // Landed, not caught mid-hop: a few more seconds for the player to stand still up there.
            onTop = sandbox.OnTopFloor;
            return onTop || runtime.Clock.Time > 18.0;
        });

        Assert.True(onTop, $"the player stands on the top floor at {sandbox.Player?.Transform.Position}");
        Assert.True(sandbox.Climbs >= 1 && sandbox.Shots > 0, $"climbs {sandbox.Climbs}, shots {sandbox.Shots}");
    }
}
