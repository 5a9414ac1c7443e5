/*
 * Renders a small battle scene in a real window and checks a few pixels of the saved screenshot.
 * Build sets the scene up: a camera with the wave pass, a grey backdrop, the default projectile
 * and a white sprite partly covered by a mask. The test hands Build to DesktopHost, lets it run
 * ten frames, loads the picture back and looks up world points through Pixel. Positions in Build
 * and points in the asserts belong together, so moving an object means moving its probe too.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Battle.World;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class BattleVisualsWindowTests
{
    private const float PixelsPerUnit = 96f;

    // Orthographic size 5 on the 960-pixel-high default window: 96 pixels per unit, origin in the middle.
    private static (int X, int Y) Pixel(float x, float y) => ((int)(270 + x * PixelsPerUnit), (int)(480 - y * PixelsPerUnit));

    private static void Build(GameRuntime runtime)
    {
        var cameraObject = new GameObject(runtime, "camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.05f, 0.05f, 0.1f);
        var wave = cameraObject.AddComponent<PostRenderTexture>();
        // The wave pass is active while the picture is taken, so the probed points must still show
        // their objects after it has run.
        wave.waveSpeed = 0f;
        wave.waveActive = true;
        wave.waveDistance = 0.45f;

        var back = new GameObject(runtime, "back");
        back.Transform.Position = new Vector3(0f, 0f, 3f);
        back.Transform.LocalScale = new Vector3(30f, 30f, 1f);
        MeshRenderer.Create(back, PrimitiveType.Cube, new Color(0.3f, 0.3f, 0.3f), ShadingMode.Unlit);

        BattleTemplates.Register(runtime);
        var shot = runtime.Instantiate(runtime.Resources.Load<Prefab>(BattleTemplates.DefaultAmmoPath)!);
        shot.Transform.Position = new Vector3(0f, 2f, 0f);
        shot.Transform.LocalScale = new Vector3(10f, 10f, 10f);

        var sprite = new GameObject(runtime, "rising");
        sprite.Transform.Position = new Vector3(0f, -2.5f, 0f);
        sprite.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("white", Texture2D.Solid("white", 100, 100, Color.White));
        renderer.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        // Centred on x=1 and 2 wide, the mask spans x from 0 to 2: the probe at x=1 falls inside
        // it, the one at x=-1 outside.
        var window = new GameObject(runtime, "window");
        window.Transform.Position = new Vector3(1f, -2.5f, 0f);
        window.AddComponent<SpriteMask>().Size = new Vector2(2f, 4f);
    }

    [WindowFact]
    public void DefaultProjectile_MaskedSprite_AndWavePass_DrawAsMeant()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "battle-visuals.png");
        // Removes the picture of an earlier run, which could otherwise pass for this one's;
        // deleting a missing file does nothing.
        File.Delete(path);
        var sink = new TestLogSink();
        // The sink is shared by the whole process, so the old one is put back in the finally block
        // even when the host throws.
        var previous = Log.ProcessSink;
        Log.ProcessSink = sink;
        int exit;
        try
        {
            exit = DesktopHost.Run(new DesktopOptions { Frames = 10, ScreenshotPath = path, DataPath = Path.Combine(Path.GetTempPath(), "mw-visuals-" + Guid.NewGuid().ToString("N")) }, Build);
        }
        finally
        {
            Log.ProcessSink = previous;
        }

        Assert.Equal(0, exit);
        Assert.Empty(sink.Errors);
        var shotImage = new ResourceStore(dir).Load<Texture2D>("battle-visuals")!;
        // Takes world units: At(1, -2.5) reads pixel 270 + 96 = 366 across and 480 + 240 = 720
        // down.
        Color At(float x, float y)
        {
            var (px, py) = Pixel(x, y);
            return shotImage.GetPixel(px, py);
        }
        var core = At(0f, 2f);
        Assert.True(core.R > 0.9f && core.G > 0.85f, $"the capsule's bright core, got {core.ToHex()}");
        var inside = At(1f, -2.5f);
        var outside = At(-1f, -2.5f);
        Assert.True(inside.R > 0.9f && inside.B > 0.9f, $"the sprite inside the mask, got {inside.ToHex()}");
        // The backdrop is 0.3 grey, so a red under 0.45 tells it from the white sprite.
        Assert.True(outside.R < 0.45f, $"the background outside the mask, got {outside.ToHex()}");
        Console.WriteLine($"screenshot: {path}");
    }
}
