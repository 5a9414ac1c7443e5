/*
 * Checks the two products of baking a field, the collider mesh made from grid cells and the canvas
 * image drawn through a camera with or without an outline. Cell and Builder make the input for the
 * mesh, BakeRig the objects for the image. A bake is begun with BakeCanvas and moved on by hand
 * with ExecuteCoroutine until its end action receives the sprite, so a test decides how far it
 * runs. The outline effect's Setup is also tested alone, with and without its shader.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.DevTools.Editor;

public sealed class FieldBakeRenderingTests
{
    /// <summary>
    /// Init takes the coordinates cut to whole numbers while the object keeps the exact ones: a
    /// cell at (-2, 3.5) gets the index (-2, 3) but stands at 3.5. The depth of 3 must not reach
    /// the mesh, which lies at 0.
    /// </summary>
    private static BattleSceneGraphOverview Cell(GameRuntime runtime, BattleSceneGraphBuilder builder, float x, float y, bool free)
    {
        var go = new GameObject(runtime, $"cell {x} {y}");
        go.Transform.Position = new Vector3(x, y, 3f);
        var cell = go.AddComponent<BattleSceneGraphOverview>();
        cell.Init(builder, (int)x, (int)y);
        cell.IsFree = free;
        return cell;
    }

    // Asleep: the cells take only its step; an awake builder would probe a grid of its own.
    private static BattleSceneGraphBuilder Builder(GameRuntime runtime)
    {
        var go = new GameObject(runtime, "Builder");
        // The object is switched off before the component is added; the other way round the
        // builder would wake at once.
        go.SetActive(false);
        return go.AddComponent<BattleSceneGraphBuilder>();
    }

    [Fact]
    public void FieldCollider_HasAQuadPerBlockedCell_InListOrder()
    {
        using var t = new TestRuntime();
        var builder = Builder(t.Runtime);
        var cells = new List<BattleSceneGraphOverview>
        {
            Cell(t.Runtime, builder, 4f, 1f, free: false),
            Cell(t.Runtime, builder, 0f, 0f, free: true),
            Cell(t.Runtime, builder, -2f, 3.5f, free: false),
        };

        var mesh = BattleSceneEditorHelper.CreateFieldCollider(cells);

        // A blocked cell gives a square of side 0.5 around its position, not its index: the one at
        // (4, 1) spans 3.75 to 4.25 and 0.75 to 1.25. The corners run bottom left, top left, top
        // right, bottom right.
        Assert.Equal(
        [
            new(3.75f, 0.75f, 0f), new(3.75f, 1.25f, 0f), new(4.25f, 1.25f, 0f), new(4.25f, 0.75f, 0f),
            new(-2.25f, 3.25f, 0f), new(-2.25f, 3.75f, 0f), new(-1.75f, 3.75f, 0f), new(-1.75f, 3.25f, 0f),
        ], mesh.Vertices);
        // Both triangles of a quad share the edge between its corners 1 and 3. The free cell in
        // the middle of the list uses up no vertices, so the second quad starts at 4 and its first
        // triangle is 4, 5, 7.
        Assert.Equal([0, 1, 3, 3, 1, 2, 4, 5, 7, 7, 5, 6], mesh.Triangles);
    }

    [Fact]
    public void FieldCollider_OfFreeCellsOnly_IsEmpty()
    {
        using var t = new TestRuntime();
        var builder = Builder(t.Runtime);

        var mesh = BattleSceneEditorHelper.CreateFieldCollider([Cell(t.Runtime, builder, 1f, 1f, true), Cell(t.Runtime, builder, 2f, 1f, true)]);

        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
        Assert.Empty(BattleSceneEditorHelper.CreateFieldCollider([]).Vertices);
    }

    /// <summary>
    /// Camera and effect sit on one child object that starts inactive; a bake has to raise it and
    /// put it away again.
    /// </summary>
    private static BattleSceneEditorSceneStatic BakeRig(GameRuntime runtime)
    {
        var root = new GameObject(runtime, "Static");
        var bake = root.AddComponent<BattleSceneEditorSceneStatic>();
        var outline = new GameObject(runtime, "Outline", root.Transform);
        outline.AddComponent<Camera>();
        bake.SpriteOutline = outline.AddComponent<SpriteOutlineFx>();
        outline.SetActive(false);
        return bake;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BakeCanvas_SteppedToItsEnd_HandsOverACanvasSprite_AndPutsTheOutlineAway(bool withOutline)
    {
        using var t = new TestRuntime();
        var bake = BakeRig(t.Runtime);
        var camera = bake.SpriteOutline!.GetComponent<Camera>()!;
        Sprite? baked = null;

        bake.BakeCanvas(s => baked = s, withOutline);
        Assert.False(bake.IsBaked);
        // A round moves the bake one step and then the runtime one frame. The limit turns a bake
        // that never ends into a failed assertion instead of a hang.
        for (var i = 0; i < 10 && baked is null; i++)
        {
            bake.ExecuteCoroutine();
            t.Step();
        }

        Assert.NotNull(baked);
        Assert.Equal((1080, 1920), (baked.Texture.Width, baked.Texture.Height));
        Assert.Equal((new Vector2(0.5f, 0.5f), 87f), (baked.Pivot, baked.PixelsPerUnit));
        Assert.True(bake.IsBaked);
        Assert.False(bake.IsBaking);
        Assert.Null(camera.TargetTexture);
        // An outlined bake leaves the camera not clearing its colour and the effect enabled; a
        // plain bake leaves both the other way round.
        Assert.Equal(withOutline, !camera.ClearsColor);
        Assert.Equal(withOutline, bake.SpriteOutline.Enabled);
    }

    [Fact]
    public void BakeCanvas_AgainWhileRunning_DropsTheFirstBake()
    {
        using var t = new TestRuntime();
        var bake = BakeRig(t.Runtime);
        var ends = new List<string>();
        bake.BakeCanvas(_ => ends.Add("first"), true);
        bake.ExecuteCoroutine();

        // The first bake has taken one step and is under way. Had it survived this call, the steps
        // below would let it add "first" to the list.
        bake.BakeCanvas(_ => ends.Add("second"), false);
        for (var i = 0; i < 10; i++)
            bake.ExecuteCoroutine();

        Assert.Equal(["second"], ends);
    }

    [Fact]
    public void BakeCanvas_StartedFromAnEndAction_RunsWithTheOutlineObjectUp()
    {
        using var t = new TestRuntime();
        var bake = BakeRig(t.Runtime);
        var ends = new List<(string Bake, bool OutlineUp)>();
        // The first bake's end action starts the second, which therefore begins while the first is
        // still closing down. The inner action notes IsBaked as it runs, when it must still be
        // false; it turns true only after that action.
        bake.BakeCanvas(_ => bake.BakeCanvas(_ => ends.Add(("second", !bake.IsBaked)), false), true);

        for (var i = 0; i < 20 && ends.Count == 0; i++)
        {
            bake.ExecuteCoroutine();
            Assert.True(ends.Count > 0 || !bake.IsBaked, "the outline object stays up until the last bake ends");
        }

        Assert.Equal([("second", true)], ends);
        Assert.True(bake.IsBaked);
        Assert.False(bake.IsBaking);
    }

    [Fact]
    public void BakeCanvas_WithACameraThatCannotDraw_FailsInsteadOfWaiting()
    {
        using var t = new TestRuntime();
        var bake = BakeRig(t.Runtime);
        bake.SpriteOutline!.GetComponent<Camera>()!.Enabled = false;
        var ended = false;
        bake.BakeCanvas(_ => ended = true, false);

        // The first step already throws, before any picture is waited for. The failed bake must
        // also clear IsBaking and leave its end action uncalled.
        var error = Assert.Throws<InvalidOperationException>(bake.ExecuteCoroutine);

        Assert.Contains("bake camera", error.Message);
        Assert.False(ended);
        Assert.False(bake.IsBaking);
    }

    [Fact]
    public void OutlineSetup_WithoutTheShader_LogsAndFails()
    {
        var content = Path.Combine(Path.GetTempPath(), "marrowick-noshader-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            // The runtime belongs to the try block, so it is disposed before the finally block
            // deletes its empty content folder.
            using var t = new TestRuntime(content);
            t.Log.ExpectError("Resource not found");
            t.Log.ExpectError("shader is null");
            var fx = new GameObject(t.Runtime, "Outline").AddComponent<SpriteOutlineFx>();

            Assert.Throws<InvalidOperationException>(fx.Setup);
            Assert.Contains("shader is null", t.Log.Errors);
            Assert.Null(fx.Material);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void OutlineSetup_MakesItsMaterialOnce_WithDistanceAndColour()
    {
        using var t = new TestRuntime();
        var go = new GameObject(t.Runtime, "Outline");
        var camera = go.AddComponent<Camera>();
        var fx = go.AddComponent<SpriteOutlineFx>();
        // Set before Setup, which copies the distance into the material.
        fx.SampleDistance = 3f;

        fx.Setup();
        var material = fx.Material!;
        fx.Setup();

        Assert.Same(material, fx.Material);
        Assert.Same(camera, fx.Camera);
        Assert.Same(fx, camera.ImageEffect);
        Assert.Equal("Sprite Outline", material.Shader!.Name);
        Assert.Equal(3f, material.GetFloat("_Distance"));
        // The test sets no colour, so this opaque red is the effect's own default.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), material.GetVector("_Color"));
        fx.Enabled = false;
        Assert.Null(camera.ImageEffect);
    }
}
