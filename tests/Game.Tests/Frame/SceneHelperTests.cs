/*
 * Exercises the scene helpers: combining child meshes, testing whether a panel is on screen,
 * making a sprite from a texture, and mapping world points to a canvas. The mesh tests build their
 * scenes with Strip and Child under one root and read refusals from the log's info lines, since a
 * refused CombineMeshes returns null. A fresh TestRuntime surrounds the tests that need scene
 * objects.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class SceneHelperTests
{
    /// <summary>
    /// The mesh has a single triangle whatever its size, so the vertex count can be set freely; at
    /// least 3 vertices are needed for its indices to be valid.
    /// </summary>
    private static Mesh Strip(int vertices) =>
        new("strip", Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0f, 0f)).ToArray(), [0, 1, 2]);

    private static MeshRenderer Child(GameRuntime runtime, GameObject root, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(runtime, "part", root.Transform);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// 40,000 + 40,000 = 80,000 is over the limit and refused, while 65,000 + 535 = 65,535 hits it
    /// exactly and must still combine.
    /// </summary>
    [Theory]
    [InlineData(40_000, 40_000, "There are too many vertices to combine into 1 mesh (80000). The max. limit is 65535")]
    [InlineData(65_000, 535, null)]
    public void CombineMeshes_RefusesMoreThan65535Vertices(int first, int second, string? refusal)
    {
        using var t = new TestRuntime();
        var root = new GameObject(t.Runtime, "root");
        var material = new Material(Color.White);
        Child(t.Runtime, root, Strip(first), material, Vector3.Zero);
        Child(t.Runtime, root, Strip(second), material, Vector3.Zero);

        var mesh = root.CombineMeshes(false);

        Assert.Equal(refusal is null, mesh is not null);
        if (refusal is not null)
            Assert.Contains(refusal, t.Log.Infos);
        else
            Assert.Equal(65_535, mesh!.Vertices.Length);
    }

    [Fact]
    public void CombineMeshes_OfARootWithOnlyItsOwnMesh_IsRefused()
    {
        using var t = new TestRuntime();
        var root = new GameObject(t.Runtime, "root");
        var own = root.AddComponent<MeshRenderer>();
        own.Mesh = Strip(3);
        own.Material = new Material(Color.White);
        // This child has a renderer but no mesh, so it does not count as a second one to combine.
        new GameObject(t.Runtime, "empty", root.Transform).AddComponent<MeshRenderer>();

        Assert.Null(root.CombineMeshes(true));
        Assert.Contains("Only 1 mesh found in children. There's nothing to combine.", t.Log.Infos);
        // A refusal must leave the hierarchy alone, even though true was passed.
        Assert.Equal(1, root.Transform.ChildCount);
    }

    [Fact]
    public void CombineMeshes_SharingOneMaterial_GiveOneSubMesh_InTheRootsSpace_WithOffsetIndices()
    {
        using var t = new TestRuntime();
        var root = new GameObject(t.Runtime, "root");
        // The root is moved off the origin to show that vertices are stored relative to it: the
        // second child's first vertex must come out as (0, 5, 0), not (10, 5, 0).
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var shared = new Material(Color.White);
        var other = new Material(Color.Black);
        Child(t.Runtime, root, Strip(3), shared, Vector3.Zero);
        Child(t.Runtime, root, Strip(4), shared, new Vector3(0f, 5f, 0f));
        Child(t.Runtime, root, Strip(3), other, Vector3.Zero);
        // The inactive child is left out of the mesh, or the second sub-mesh would have six
        // indices; it is still gone from the root afterwards.
        var hidden = Child(t.Runtime, root, Strip(3), other, Vector3.Zero);
        hidden.GameObject.SetActive(false);

        var mesh = root.CombineMeshes(true)!;
        t.Step();

        Assert.Equal(2, mesh.SubMeshCount);
        // The parts have 3, 4 and 3 vertices, so they start at 0, 3 and 7. The two sharing a
        // material merge into indices 0 to 5, and the third gives 7, 8, 9.
        Assert.Equal([0, 1, 2, 3, 4, 5], mesh.GetTriangles(0));
        Assert.Equal([7, 8, 9], mesh.GetTriangles(1));
        Assert.Equal(new Vector3(0f, 5f, 0f), mesh.Vertices[3]);
        var renderer = root.GetComponent<MeshRenderer>()!;
        Assert.Same(mesh, renderer.Mesh);
        Assert.Equal([shared, other], renderer.Materials);
        Assert.Equal(0, root.Transform.ChildCount);
    }

    /// <summary>
    /// The panel is 100 by 100 from its lower left corner. At (580, 1000) its corners lie at x 580
    /// and 680 and y 1000 and 1100, and only the lower left one is on screen; at x 700 none is. One
    /// corner is enough to be visible, all four are needed to be fully visible.
    /// </summary>
    [Theory]
    [InlineData(580f, 1000f, 1, true, false)]
    [InlineData(100f, 100f, 4, true, true)]
    [InlineData(700f, 100f, 0, false, false)]
    public void VisibleFrom_CountsTheCornersOnScreen(float x, float y, int corners, bool visible, bool fully)
    {
        using var t = new TestRuntime();
        var canvas = new GameObject(t.Runtime, "canvas").AddComponent<Canvas>();
        var go = new GameObject(t.Runtime, "panel", canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100f, 100f);
        rect.AnchoredPosition = new Vector2(x, y);

        Assert.Equal(corners, rect.CountCornersVisibleFrom(null));
        Assert.Equal(visible, rect.IsVisibleFrom(null));
        Assert.Equal(fully, rect.IsFullyVisibleFrom(null));
    }

    [Fact]
    public void Texture2DToSprite_CoversTheTexture_Centred_At87PixelsPerUnit()
    {
        var sprite = new Texture2D("t", 174, 87).Texture2DToSprite();

        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // 174 / 87 = 2 and 87 / 87 = 1 world units.
        Assert.Equal(new Vector2(2f, 1f), sprite.WorldSize);
    }

    [Fact]
    public void WorldToCanvasPosition_ScalesTheViewportPointByTheCanvasSize()
    {
        using var t = new TestRuntime();
        var camera = new GameObject(t.Runtime, "camera").AddComponent<Camera>();
        // Set back along z, the camera sees the world origin at the middle of its view, so the
        // result is half the canvas size: 1080 / 2 = 540 and 1920 / 2 = 960.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var canvas = new GameObject(t.Runtime, "canvas").AddComponent<Canvas>();
        canvas.RectTransform.SizeDelta = new Vector2(1080f, 1920f);

        var centre = canvas.RectTransform.WorldToCanvasPosition(camera, Vector3.Zero);

        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
    }

    [Fact]
    public void WorldToUISpace_WithoutAMainCamera_IsZero()
    {
        using var t = new TestRuntime();
        var canvas = new GameObject(t.Runtime, "canvas").AddComponent<Canvas>();

        Assert.Equal(Vector3.Zero, Extensions.WorldToUISpace(canvas, new Vector3(3f, 4f, 0f)));
    }
}
