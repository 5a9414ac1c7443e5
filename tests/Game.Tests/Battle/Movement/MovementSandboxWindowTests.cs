using Duskwater.Engine;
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
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "movement-sandbox.png");
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-movement-" + Guid.NewGuid().ToString("N"));
        MovementSandbox? sandbox = null;
        var onTop = false;
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 2400, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                sandbox = new MovementSandbox();
                Sandboxes.Open(runtime, sandbox);
                var requested = false;
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    if (requested)
                    {
                        runtime.App.Quit();
                        return;
                    }
                    // Game time, not frames: a slow machine draws fewer frames for the same script.
                    if (runtime.Clock.Time < 12.0)
                        return;
                    onTop = sandbox.OnTopFloor;
                    runtime.RequestScreenshot(path);
                    requested = true;
                });
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }

        Assert.True(File.Exists(path), "the screenshot was written");
        Console.WriteLine($"screenshot: {path}");
        Assert.True(onTop, $"the player stands on the top floor at {sandbox!.Player?.Transform.Position}");
        Assert.True(sandbox.Climbs >= 1 && sandbox.Shots > 0, $"climbs {sandbox.Climbs}, shots {sandbox.Shots}");
    }
}
