/*
 * Draws one object of each renderer kind in a single window frame and checks the colour found
 * where the camera projects it. The helpers build a side-on camera, simple shapes and solid
 * images; the test lays these out in rows, steps the host while a trail is drawn, takes a
 * screenshot and samples it through the camera's own world-to-screen mapping. A wrong projection
 * therefore fails as surely as a wrong colour. Objects are spaced so that each sample meets just
 * the shapes it is about. AssertColor is shared with the render texture tests.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Duskwater.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RenderWindowTests(WindowSession window, ITestOutputHelper output)
{
    private static readonly Color _background = new(0.1f, 0.12f, 0.16f);

    /// <summary>
    /// A size of 5 shows ten world units from top to bottom, y from -5 to 5. The camera stands at z
    /// -10, so a smaller z is nearer to it.
    /// </summary>
    private static Camera SideCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.ClearColor = _background;
        return cam;
    }

    private static MeshRenderer Shape(string name, PrimitiveType type, Vector3 position, float scale, Color color, ShadingMode shading = ShadingMode.Unlit)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        return MeshRenderer.Create(go, type, color, shading);
    }

    /// <summary>A 2 x 2 image: red, green on top; blue, white below.</summary>
    private static Texture2D Checker()
    {
        // Rows of the image count downwards from the top, while the screen points sampled later
        // count upwards from the bottom.
        var t = new Texture2D("checker", 2, 2);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Green);
        t.SetPixel(0, 1, Color.Blue);
        t.SetPixel(1, 1, Color.White);
        return t;
    }

    /// <summary>
    /// Pixels per unit equals the image's side, so the sprite is one world unit across whatever its
    /// pixel count; its size on screen comes from the transform's scale.
    /// </summary>
    private static Sprite SolidSprite(string name, Color color, int pixels) =>
        new(name, Texture2D.Solid(name, pixels, pixels, color), pixelsPerUnit: pixels);

    [WindowFact]
    [Trait("Category", "Window")]
    public void EveryRendererKind_DrawsWhereTheCameraSaysItIs()
    {
        var log = new TestLogSink();
        using var host = window.NewHost(log);
        var cam = SideCamera();

        var outlined = Shape("outlined cube", PrimitiveType.Cube, new Vector3(-5f, 3.5f, 0f), 1.5f, Color.Red);
        var outline = outlined.GameObject.AddComponent<MeshOutline>();
        outline.Color = Color.Yellow;
        outline.Width = 4f;
        var lit = Shape("lit cube", PrimitiveType.Cube, new Vector3(-2.5f, 3.5f, 0f), 1.5f, Color.White, ShadingMode.Lit);
        lit.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        Shape("sphere", PrimitiveType.Sphere, new Vector3(0f, 3.5f, 0f), 1.5f, Color.Green);
        Shape("cylinder", PrimitiveType.Cylinder, new Vector3(2.5f, 3.5f, 0f), 0.8f, Color.Blue);
        Shape("capsule", PrimitiveType.Capsule, new Vector3(5f, 3.5f, 0f), 0.8f, new Color(1f, 0f, 1f));

        var quad = Shape("checker", PrimitiveType.Quad, new Vector3(-5f, 0f, 0f), 2f, Color.White);
        quad.Material.Texture = Checker();
        var shifted = Shape("shifted checker", PrimitiveType.Quad, new Vector3(-2.5f, 0f, 0f), 2f, Color.White);
        shifted.Material.Texture = quad.Material.Texture;
        // Half a texture to the right: the quad's top left, at u 0.25, now reads u 0.75 and shows
        // green instead of red. The offset belongs to this material, so the first quad keeps its
        // picture though both share the texture.
        shifted.Material.TextureOffset = new Vector2(0.5f, 0f);

        var back = new GameObject("back sprite");
        back.Transform.Position = new Vector3(0f, 0f, -1f);
        var backSprite = back.AddComponent<SpriteRenderer>();
        backSprite.Sprite = SolidSprite("blue", Color.Blue, 36);
        backSprite.SortingOrder = 0;
        back.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var front = new GameObject("front sprite");
        // Farther from the camera than the back sprite (z 1 against -1), so it can come out on top
        // only if the sorting order outranks depth.
        front.Transform.Position = new Vector3(0f, 0f, 1f);
        var frontSprite = front.AddComponent<SpriteRenderer>();
        frontSprite.Sprite = SolidSprite("red", Color.Red, 24);
        frontSprite.SortingOrder = 1;

        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(1.5f, 0f, 0f), new Vector3(3.5f, 0f, 0f)]);
        line.StartWidth = line.EndWidth = 0.5f;
        line.StartColor = line.EndColor = new Color(1f, 0.5f, 0f);

        var mover = new GameObject("trail");
        var trail = mover.AddComponent<TrailRenderer>();
        // Far longer than the eleven frames of movement, so no part of the trail fades before the
        // screenshot.
        trail.Time = 100f;
        trail.StartWidth = trail.EndWidth = 0.4f;
        trail.StartColor = trail.EndColor = new Color(0f, 1f, 1f);

        var label = new GameObject("label");
        label.Transform.Position = new Vector3(-4.5f, -3f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = "Hi";
        text.Height = 1.5f;

        Shape("opaque under glass", PrimitiveType.Quad, new Vector3(0f, -3f, 1f), 1.5f, Color.Red);
        Shape("glass", PrimitiveType.Quad, new Vector3(0f, -3f, 0f), 1.5f, new Color(0f, 0f, 1f, 0.5f));
        var tinted = Shape("tinted", PrimitiveType.Quad, new Vector3(2.5f, -3f, 0f), 1.5f, Color.White);
        tinted.AddMaterial(new Material(new Color(0f, 1f, 0f, 0.5f), ShadingMode.Unlit) { Name = "tint" });
        var hidden = Shape("hidden", PrimitiveType.Cube, new Vector3(5f, -3f, 0f), 1.5f, Color.White);
        hidden.GameObject.Layer = 8;
        // Clears bit 8 and keeps the rest, which hides just the cube put on layer 8.
        cam.CullingMask = ~(1 << 8);

        // The trail needs movement over several frames: eleven steps of 0.25 carry it from x 3.5
        // to x 6, and it is sampled at 4.5, well inside.
        for (var i = 0; i <= 10; i++)
        {
            mover.Transform.Position = new Vector3(3.5f + 0.25f * i, -1.2f, 0f);
            host.Step();
        }
        var shot = window.Capture(host, "renderer-kinds", output);

        // The offsets dx and dy are in screen pixels, added after the projection, since an
        // outline's width is given in pixels and not in world units.
        Color At(Vector3 world, float dx = 0f, float dy = 0f)
        {
            var s = cam.WorldToScreenPoint(world);
            return WindowSession.Pixel(shot, s.X + dx, s.Y + dy);
        }
        // 240 pixels over ten world units gives 24 pixels per unit. The cube's half width of 0.75
        // is then 18 pixels: 2 more falls inside the 4 pixel outline, 8 more falls past it.
        var pixelsPerUnit = WindowSession.Height / 10f;

        AssertColor(Color.Red, At(new Vector3(-5f, 3.5f, 0f)), "unlit cube");
        AssertColor(Color.Yellow, At(new Vector3(-5f, 3.5f, 0f), 0.75f * pixelsPerUnit + 2f), "outline beside the cube");
        AssertColor(_background, At(new Vector3(-5f, 3.5f, 0f), 0.75f * pixelsPerUnit + 8f), "beyond the outline");
        var shade = At(new Vector3(-2.5f, 3.5f, 0f));
        // The exact shade depends on the lighting, so the test asks for a white surface that is
        // darkened but not black, and neutral: red and green agree to two decimals.
        Assert.InRange(shade.R, 0.4f, 0.99f);
        Assert.Equal(shade.R, shade.G, 2);
        AssertColor(Color.Green, At(new Vector3(0f, 3.5f, 0f)), "sphere");
        // 0.6 above the centre at scale 0.8 is 0.75 in the mesh's own units, so this fails for a
        // cylinder that reaches just 0.5 up from its middle.
        AssertColor(Color.Blue, At(new Vector3(2.5f, 4.1f, 0f)), "cylinder above its middle");
        AssertColor(new Color(1f, 0f, 1f), At(new Vector3(5f, 4.1f, 0f)), "capsule");

        AssertColor(Color.Red, At(new Vector3(-5.5f, 0.5f, 0f)), "checker top left");
        AssertColor(Color.Green, At(new Vector3(-4.5f, 0.5f, 0f)), "checker top right");
        AssertColor(Color.Blue, At(new Vector3(-5.5f, -0.5f, 0f)), "checker bottom left");
        AssertColor(Color.White, At(new Vector3(-4.5f, -0.5f, 0f)), "checker bottom right");
        AssertColor(Color.Green, At(new Vector3(-3f, 0.5f, 0f)), "offset checker top left");

        AssertColor(Color.Red, At(Vector3.Zero), "front sprite by order, though farther");
        // The front sprite ends 0.5 from the centre and the back one, scaled by 1.5, ends at 0.75,
        // so 0.65 meets the back one alone.
        AssertColor(Color.Blue, At(new Vector3(0.65f, 0f, 0f)), "back sprite around it");
        AssertColor(new Color(1f, 0.5f, 0f), At(new Vector3(2.5f, 0f, 0f)), "line");
        // A width of 0.5 reaches 0.25 to either side of the line, so 0.4 is clear of it.
        AssertColor(_background, At(new Vector3(2.5f, 0.4f, 0f)), "beside the line");
        AssertColor(new Color(0f, 1f, 1f), At(new Vector3(4.5f, -1.2f, 0f)), "trail");

        // Glyph shapes are not compared. A grid of roughly 1,200 points around the label is
        // sampled, and more than 20 must be bright; the background's green of 0.12 cannot count.
        var textPixels = 0;
        for (var x = -1f; x <= 1f; x += 0.05f)
            for (var y = -0.7f; y <= 0.7f; y += 0.05f)
                if (At(new Vector3(-4.5f + x, -3f + y, 0f)).G > 0.8f)
                    textPixels++;
        Assert.True(textPixels > 20, $"only {textPixels} bright pixels where the text is");

        // Half of blue plus half of the red behind it gives (0.5, 0, 0.5). If the glass hid what
        // is behind it, red would be missing.
        AssertColor(new Color(0.5f, 0f, 0.5f), At(new Vector3(0f, -3f, 0f)), "half see-through blue over red");
        // The added material is drawn over the first: half green over white leaves (0.5, 1, 0.5).
        AssertColor(new Color(0.5f, 1f, 0.5f), At(new Vector3(2.5f, -3f, 0f)), "overlay tint");
        AssertColor(_background, At(new Vector3(5f, -3f, 0f)), "culled layer");
        log.AssertNoUnexpectedErrors();
    }

    internal static void AssertColor(Color expected, Color actual, string what, float tolerance = 0.06f)
    {
        // Each channel may be off by 0.06, about 15 steps of 255, which absorbs rounding in blends
        // and in the 8-bit image. Alpha is not compared.
        var ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected {expected.ToHex()}, found {actual.ToHex()}");
    }
}
