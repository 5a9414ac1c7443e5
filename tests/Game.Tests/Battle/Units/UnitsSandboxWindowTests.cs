using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Units;

/// <summary>The units sandbox in a real window: every slot of the lineup shows its unit; the picture is kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class UnitsSandboxWindowTests
{
    private static readonly Color[] _backgrounds = [new(0.11f, 0.13f, 0.17f), new(0.24f, 0.27f, 0.3f)];

    [WindowFact]
    public void Lineup_DrawsAUnitInEverySlot()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "units-lineup.png");
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-units-" + Guid.NewGuid().ToString("N"));
        UnitsSandbox? sandbox = null;
        Camera? camera = null;
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 300, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                sandbox = new UnitsSandbox();
                Sandboxes.Open(runtime, sandbox);
                var requested = false;
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    if (requested)
                    {
                        runtime.App.Quit();
                        return;
                    }
                    if (runtime.Clock.FrameCount < 20)
                        return;
                    camera = Camera.Main(runtime);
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
        var shot = RaylibImageCodec.Decode(path, "units-lineup")!;
        Assert.Equal(30, sandbox!.Slots.Count);
        foreach (var slot in sandbox.Slots)
        {
            var centre = camera!.WorldToScreenPoint(slot.Place + new Vector3(0f, 0.45f, 0f));
            var drawn = 0;
            for (var dy = -10; dy <= 10; dy += 2)
            {
                for (var dx = -10; dx <= 10; dx += 2)
                {
                    var x = Math.Clamp((int)centre.X + dx, 0, shot.Width - 1);
                    var y = Math.Clamp(shot.Height - 1 - (int)centre.Y + dy, 0, shot.Height - 1);
                    var pixel = shot.GetPixel(x, y);
                    if (_backgrounds.Min(b => MathF.Abs(b.R - pixel.R) + MathF.Abs(b.G - pixel.G) + MathF.Abs(b.B - pixel.B)) > 0.12f)
                        drawn++;
                }
            }
            Assert.True(drawn >= 3, $"slot of {slot.Id} at {centre.X:0},{centre.Y:0} shows {drawn} unit pixels");
        }
    }
}
