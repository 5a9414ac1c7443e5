using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.Combat;

/// <summary>The combat sandbox in a real window: a shot's trail is drawn where the projectile flew; the picture is kept.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class CombatSandboxWindowTests
{
    private static readonly Color[] _backgrounds = [new(0.15f, 0.17f, 0.22f), new(0.18f, 0.21f, 0.27f), new(0.11f, 0.13f, 0.17f)];

    [WindowFact]
    public void Sandbox_DrawsTheTrailsOfShotsInFlight()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "combat-sandbox.png");
        File.Delete(path);
        var data = Path.Combine(Path.GetTempPath(), "mw-combat-" + Guid.NewGuid().ToString("N"));
        var samples = new List<Vector3>();
        Camera? camera = null;
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 900, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                var sandbox = new CombatSandbox();
                Sandboxes.Open(runtime, sandbox);
                var requested = false;
                runtime.AddSystem(FramePhase.BeforeRender, () =>
                {
                    if (requested)
                    {
                        runtime.App.Quit();
                        return;
                    }
                    if (runtime.Clock.FrameCount < 30)
                        return;
                    foreach (var ammo in runtime.FindObjectsOfType<BattleSceneAmmo>())
                    {
                        var trail = ammo.GetComponent<TrailRenderer>();
                        if (ammo.IsDestroyed || trail is null || trail.PositionCount < 4)
                            continue;
                        var head = trail.GetPosition(trail.PositionCount - 2);
                        if (head.X is > -0.5f and < 0.5f)
                            samples.Add(head);
                    }
                    if (samples.Count == 0)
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

        Assert.True(File.Exists(path), "a shot was in flight and the screenshot was written");
        Console.WriteLine($"screenshot: {path}");
        var shot = RaylibImageCodec.Decode(path, "combat-sandbox")!;
        Assert.NotEmpty(samples);
        foreach (var point in samples)
        {
            var screen = camera!.WorldToScreenPoint(point);
            var pixel = shot.GetPixel(Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)screen.Y, 0, shot.Height - 1));
            var distance = _backgrounds.Min(b => MathF.Abs(b.R - pixel.R) + MathF.Abs(b.G - pixel.G) + MathF.Abs(b.B - pixel.B));
            Assert.True(distance > 0.3f, $"trail pixel at {screen.X:0},{screen.Y:0} is {pixel}, too close to the background");
        }
    }
}
