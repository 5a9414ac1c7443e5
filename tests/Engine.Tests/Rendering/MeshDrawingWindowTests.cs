/*
 * Draws one crowded scene twice, first with the backend's usual mesh path and then with its
 * triangle-by-triangle one, and compares the two captures pixel by pixel. Nothing in the scene
 * moves between the captures, so a difference can only come from the way meshes are drawn. The
 * switch is a static flag on the backend that outlives the host, so it is reset however the test
 * ends. Each group of objects covers a case the two paths could treat differently, such as
 * winding, texture transforms, outlines, overlays and sorting.
 */
using System.Numerics;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Duskwater.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class MeshDrawingWindowTests(WindowSession window, ITestOutputHelper output)
{
    /// <summary>
    /// Returns the renderer so that the caller can go on to turn the object or change its material.
    /// Lit is the default, which makes wrong normals show up as a colour difference.
    /// </summary>
    private static MeshRenderer Shape(PrimitiveType type, Vector3 position, Vector3 scale, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        var go = new GameObject(type.ToString());
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return MeshRenderer.Create(go, type, color, shading);
    }

    /// <summary>
    /// Meshes uploaded once and drawn whole must look as the triangle-by-triangle drawing does: lit faces,
    /// a mirrored object, a textured and scrolled quad, outlines, sub-meshes with an overlay, a see-through
    /// mesh between sprites, into the screen and into a render texture.
    /// </summary>
    [WindowFact]
    [Trait("Category", "Window")]
    public void MeshesDrawnWhole_LookAsDrawnTriangleByTriangle()
    {
        var log = new TestLogSink();
        using var host = window.NewHost(log);
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.ClearColor = new Color(0.1f, 0.12f, 0.16f);

        var lit = Shape(PrimitiveType.Cube, new Vector3(-5f, 3f, 0f), new Vector3(1.8f), new Color(0.9f, 0.5f, 0.3f));
        lit.Transform.EulerAngles = new Vector3(25f, 35f, 10f);
        // One negative scale factor mirrors the mesh and turns the winding of its triangles round.
        // Drawn without allowing for that, back faces would be kept and front faces culled.
        var mirrored = Shape(PrimitiveType.Capsule, new Vector3(-2f, 3f, 0f), new Vector3(-1.2f, 1f, 1f), new Color(0.4f, 0.7f, 0.9f));
        mirrored.Transform.EulerAngles = new Vector3(0f, 40f, 30f);
        Shape(PrimitiveType.Sphere, new Vector3(1f, 3f, 0f), new Vector3(2.5f), new Color(0.5f, 0.9f, 0.4f));
        Shape(PrimitiveType.Sphere, new Vector3(3f, 3.5f, 0f), new Vector3(0.3f), Color.White);
        // Red is above 1 here, so both paths must treat colours beyond the displayable range
        // alike.
        Shape(PrimitiveType.Cylinder, new Vector3(5f, 3f, 0f), new Vector3(0.8f), new Color(1.4f, 0.6f, 0.2f));

        // Four different texels, so a flipped or swapped texture axis changes the picture.
        var texture = new Texture2D("checker", 2, 2);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Green);
        texture.SetPixel(0, 1, Color.Blue);
        texture.SetPixel(1, 1, Color.White);
        var quad = Shape(PrimitiveType.Quad, new Vector3(-5f, -0.5f, 0f), new Vector3(2.5f), Color.White, ShadingMode.Unlit);
        quad.Material.Texture = texture;
        // Repeats the texture twice across the quad and shifts it by a quarter of its width, half
        // a texel here, so both scale and offset have to reach the drawing.
        quad.Material.TextureScale = new Vector2(2f, 1f);
        quad.Material.TextureOffset = new Vector2(0.25f, 0f);

        var outlined = Shape(PrimitiveType.Cube, new Vector3(-1.5f, -0.5f, 0f), new Vector3(1.5f), new Color(0.8f, 0.2f, 0.6f));
        outlined.Transform.EulerAngles = new Vector3(0f, 0f, 20f);
        var outline = outlined.GameObject.AddComponent<MeshOutline>();
        outline.Color = Color.Yellow;
        outline.Width = 4f;

        var parts = Mesh.Combine("two parts",
            [(PrimitiveMeshes.Get(PrimitiveType.Cube), Matrix4x4.CreateTranslation(-0.6f, 0f, 0f)),
             (PrimitiveMeshes.Get(PrimitiveType.Sphere), Matrix4x4.CreateTranslation(0.6f, 0f, 0f))],
            mergeSubMeshes: false);
        var combinedGo = new GameObject("combined");
        combinedGo.Transform.Position = new Vector3(2f, -0.5f, 0f);
        combinedGo.Transform.EulerAngles = new Vector3(30f, 20f, 0f);
        var combined = combinedGo.AddComponent<MeshRenderer>();
        combined.Mesh = parts;
        combined.SetMaterials([new Material(new Color(0.3f, 0.3f, 0.9f)), new Material(new Color(0.9f, 0.9f, 0.2f))]);
        // A third material on a mesh of two sub-meshes is an overlay, drawn over the whole mesh,
        // here as a 30% red tint.
        combined.AddMaterial(new Material(new Color(1f, 0f, 0f, 0.3f), ShadingMode.Unlit) { Name = "tint" });

        var back = new GameObject("back sprite");
        back.Transform.Position = new Vector3(4.5f, -3.5f, 1f);
        back.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var backSprite = back.AddComponent<SpriteRenderer>();
        backSprite.Sprite = new Sprite("blue", Texture2D.Solid("blue", 8, 8, Color.Blue), pixelsPerUnit: 8);
        // Half transparent, so it is sorted among the sprites instead of being drawn with the
        // opaque meshes. Orders 0, 1 and 2 put it between them, and the three overlap: a 2 unit
        // blue square, a 1.6 unit sphere and a 0.5 unit red square.
        var glass = Shape(PrimitiveType.Sphere, new Vector3(4.5f, -3.5f, 0f), new Vector3(1.6f), new Color(1f, 1f, 0f, 0.5f));
        glass.SortingOrder = 1;
        var front = new GameObject("front sprite");
        front.Transform.Position = new Vector3(4.8f, -3.5f, -1f);
        var frontSprite = front.AddComponent<SpriteRenderer>();
        frontSprite.Sprite = new Sprite("red", Texture2D.Solid("red", 8, 8, Color.Red), pixelsPerUnit: 16);
        frontSprite.SortingOrder = 2;

        // A second camera draws a lit cube into a texture, shown on a quad: the flipped target reverses culling.
        var target = new RenderTexture("cube image", 64, 64);
        var offGo = new GameObject("texture camera");
        // Far enough to the side that neither camera has the other's objects in view.
        offGo.Transform.Position = new Vector3(100f, 0f, -10f);
        var off = offGo.AddComponent<Camera>();
        off.OrthographicSize = 1.5f;
        off.TargetTexture = target;
        off.ClearColor = Color.Black;
        var far = Shape(PrimitiveType.Cube, new Vector3(100f, 0f, 0f), new Vector3(1.5f), new Color(0.9f, 0.9f, 0.9f));
        far.Transform.EulerAngles = new Vector3(30f, 45f, 0f);
        var screen = Shape(PrimitiveType.Quad, new Vector3(-4f, -3.5f, 0f), new Vector3(2.5f), Color.White, ShadingMode.Unlit);
        // The quad shows what the second camera drew, so a culling mistake in the texture pass
        // also ends up in the captured screen.
        screen.Material.Texture = target.Texture;

        try
        {
            host.Step(3);
            var whole = window.Capture(host, "meshes-whole", output);
            RaylibRenderBackend.TriangleByTriangle = true;
            // Stepping again after the switch redraws the render texture too. Without it the
            // second capture could still show a cube image made by the first path.
            host.Step(3);
            var byTriangle = window.Capture(host, "meshes-by-triangle", output);

            var differing = 0;
            var worst = 0f;
            for (var y = 0; y < whole.Height; y++)
            {
                for (var x = 0; x < whole.Width; x++)
                {
                    var a = whole.GetPixel(x, y);
                    var b = byTriangle.GetPixel(x, y);
                    // The largest difference among red, green and blue; alpha is not compared.
                    var d = MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
                    worst = MathF.Max(worst, d);
                    // Up to 4 of 255 steps per channel is accepted as rounding. The worst
                    // difference is kept only for the failure message.
                    if (d > 4f / 255f)
                        differing++;
                }
            }
            // Edges may rasterise a pixel apart; the faces themselves must match.
            Assert.True(differing < whole.Width * whole.Height / 200, $"{differing} pixels differ (worst {worst:0.000})");
        }
        finally
        {
            // Static, so left on it would change how later tests in this process draw.
            RaylibRenderBackend.TriangleByTriangle = false;
        }
        log.AssertNoUnexpectedErrors();
    }
}
