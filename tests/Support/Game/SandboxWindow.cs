using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A sandbox in a real window: opened on a fresh data folder, run until <c>ready</c> holds (asked
/// once a frame before drawing), pictured that frame into "screenshots/NAME.png" beside the tests,
/// which is kept, and closed the frame after. <c>setup</c> runs on the runtime before the sandbox opens.
/// </summary>
internal static class SandboxWindow
{
    public static Texture2D Shoot(Sandbox sandbox, string name, int maxFrames, Func<GameRuntime, bool> ready, Action<GameRuntime>? setup = null)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-" + name + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Frames = maxFrames, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                // A slow frame moves game time by at most a 30th, so short-lived states are still seen on a loaded machine.
                runtime.Clock.MaximumDeltaTime = 1f / 30f;
                setup?.Invoke(runtime);
                Sandboxes.Open(runtime, sandbox);
                var requested = false;
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    if (requested)
                    {
                        runtime.App.Quit();
                        return;
                    }
                    if (!ready(runtime))
                        return;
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
        return RaylibImageCodec.Decode(path, name)!;
    }

    /// <summary>How far a pixel is from the nearest of the backgrounds (sum of the channel differences).</summary>
    public static float FromBackground(Color pixel, Color[] backgrounds) =>
        backgrounds.Min(b => MathF.Abs(b.R - pixel.R) + MathF.Abs(b.G - pixel.G) + MathF.Abs(b.B - pixel.B));
}
