/*
 * Bakes a canvas in a real window and checks single pixels of the result, since the outline comes
 * from a shader that has to run on a graphics device. BakeRig sets up the camera and the outline
 * effect, the test places one blue square and chains two bakes, the second started from the first
 * one's callback, while a frame system steps the bake's coroutine. After the window has closed,
 * both images are saved and then probed inside, beside and away from the square.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools.Editor;

/// <summary>
/// A canvas baked in a real window: one square piece, baked once with the outline and once without,
/// both read back from the bake's render texture; keeps screenshots/bake-outline-*.png.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class SpriteOutlineWindowTests
{
    /// <summary>
    /// Shared by the piece and the camera's culling mask; if they differ, the piece is not drawn
    /// and both images come out empty.
    /// </summary>
    private const int PieceLayer = Layers.Wall;

    // 200 pixels square at the bake's 87 pixels per unit, in the middle of the 1080 x 1920 canvas.
    private const int PieceLeft = 440;
    /// <summary>
    /// The canvas centre is column 540, so the piece covers 440 up to and including 639, and this
    /// is the first column past it. PieceRight + 1 and PieceLeft - 2 are therefore both the second
    /// column outside.
    /// </summary>
    private const int PieceRight = 640;

    private static readonly Color _blue = new(0.2f, 0.4f, 0.9f);

    private static bool IsRed(Color c) => c.R > 0.6f && c.G < 0.35f && c.B < 0.35f && c.A > 0.5f;

    /// <summary>
    /// The bounds are wide enough for small colour shifts, yet the piece's 0.2, 0.4, 0.9 passes
    /// here and fails IsRed.
    /// </summary>
    private static bool IsBlue(Color c) => c.B > 0.6f && c.R < 0.45f && c.A > 0.8f;

    private static bool IsClear(Color c) => c.A < 0.1f;

    [WindowFact]
    public void ACanvasBakedWithTheOutline_IsRingedInRed_AndWithoutItIsNot()
    {
        var data = Path.Combine(Path.GetTempPath(), "mw-bake-outline-" + Guid.NewGuid().ToString("N"));
        var baked = new List<Sprite>();
        var frames = 0;
        try
        {
            // The 600 frames are an upper limit. A bake that never ends lets the window close by
            // itself, and the count below then reports it.
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 600, ContentRoot = TestRuntime.ContentRoot, DataPath = data }, runtime =>
            {
                runtime.Clock.MaximumDeltaTime = 1f / 60f;
                var bake = BakeRig(runtime);
                var piece = new GameObject(runtime, "Piece") { Layer = PieceLayer };
                piece.AddComponent<SpriteRenderer>().Sprite =
                    new Sprite("piece", Texture2D.Solid("piece", 200, 200, _blue), pixelsPerUnit: Extensions.SpritePixelsPerUnit);
                // The plain bake starts only when the outlined one has delivered, so the list
                // holds the outlined image first. The second callback quits the run.
                bake.BakeCanvas(outlined =>
                {
                    baked.Add(outlined);
                    bake.BakeCanvas(plain =>
                    {
                        baked.Add(plain);
                        runtime.App.Quit();
                    }, withOutline: false);
                }, withOutline: true);
                // The bake moves on only when its coroutine is stepped, here once in each frame.
                runtime.AddSystem(FramePhase.AfterUpdate, () =>
                {
                    frames++;
                    bake.ExecuteCoroutine();
                });
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }

        Assert.True(baked.Count == 2, $"both bakes ended ({baked.Count} after {frames} frames)");
        // Saved before the pixel checks, so that a failing run leaves its images to look at.
        Keep(baked[0].Texture, "bake-outline-on");
        Keep(baked[1].Texture, "bake-outline-off");
        foreach (var sprite in baked)
            Assert.Equal((1080, 1920), (sprite.Texture.Width, sprite.Texture.Height));

        var outlined = baked[0].Texture;
        Assert.True(IsBlue(outlined.GetPixel(540, 960)), $"the piece itself: {outlined.GetPixel(540, 960)}");
        Assert.True(IsRed(outlined.GetPixel(PieceRight + 1, 960)), $"just right of the piece: {outlined.GetPixel(PieceRight + 1, 960)}");
        Assert.True(IsRed(outlined.GetPixel(PieceLeft - 2, 960)), $"just left of the piece: {outlined.GetPixel(PieceLeft - 2, 960)}");
        Assert.True(IsClear(outlined.GetPixel(PieceRight + 12, 960)), $"well away from the piece: {outlined.GetPixel(PieceRight + 12, 960)}");
        Assert.True(IsClear(outlined.GetPixel(20, 20)), "the canvas's corner stays clear");

        var plain = baked[1].Texture;
        Assert.True(IsBlue(plain.GetPixel(540, 960)), $"the piece without outline: {plain.GetPixel(540, 960)}");
        Assert.True(IsClear(plain.GetPixel(PieceRight + 1, 960)), $"no ring without the outline: {plain.GetPixel(PieceRight + 1, 960)}");
    }

    private static BattleSceneEditorSceneStatic BakeRig(GameRuntime runtime)
    {
        var root = new GameObject(runtime, "Static");
        var bake = root.AddComponent<BattleSceneEditorSceneStatic>();
        var outline = new GameObject(runtime, "Outline", root.Transform);
        outline.Transform.Position = new Vector3(0f, 0f, -10f);
        // OrthographicSize is half the visible height: 1920 / 87 / 2 is about 11.03 units. The 200
        // pixel sprite is about 2.3 units wide and so covers 200 canvas pixels, which the probed
        // columns rely on.
        var camera = outline.AddComponent<Camera>();
        // One canvas pixel per sprite pixel: 1920 pixels of 1/87 unit each, top to bottom.
        camera.OrthographicSize = BattleSceneEditorSceneStatic.CanvasHeight / Extensions.SpritePixelsPerUnit / 2f;
        // Zero alpha, so that whatever the piece and its ring do not cover reads as clear.
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = Layers.Mask(PieceLayer);
        bake.SpriteOutline = outline.AddComponent<SpriteOutlineFx>();
        outline.SetActive(false);
        return bake;
    }

    private static void Keep(Texture2D image, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        Assert.True(RaylibImageCodec.Encode(image, path), $"{path} was written");
        Console.WriteLine($"screenshot: {path}");
    }
}
