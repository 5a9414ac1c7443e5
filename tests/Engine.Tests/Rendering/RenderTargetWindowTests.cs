/*
 * Checks rendering into a texture end to end, in a real window: one camera draws a small scene
 * into a texture through an inverting shader, and a quad in front of the main camera shows that
 * texture. Colours are then judged twice, from a screenshot of the window and from pixels read
 * straight out of the texture, so an upside-down image on either path is caught. A second texture
 * camera has a shader that cannot compile, and an overlay camera draws on top of the main view.
 * The host must exist before the scene is built.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;
using static Duskwater.Engine.Tests.Rendering.RenderWindowTests;

namespace Duskwater.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RenderTargetWindowTests(WindowSession window, ITestOutputHelper output)
{
    /// <summary>
    /// With strength 1 the mix returns 1 minus the texel, so red (1, 0, 0) becomes cyan (0, 1, 1)
    /// and green becomes magenta. Alpha is forced to 1.
    /// </summary>
    private const string Invert = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(texel.rgb, 1.0 - texel.rgb, strength), 1.0) * fragColor;
        }
        """;

    /// <summary>
    /// The default mask of -1 has every bit set, so no layer is left out. The size is half the
    /// view's height: 2 shows four world units from top to bottom.
    /// </summary>
    private static Camera Cam(string name, Vector3 position, float size, int mask = -1)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.CullingMask = mask;
        cam.ClearColor = Color.Black;
        return cam;
    }

    private static MeshRenderer Quad(string name, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return MeshRenderer.Create(go, PrimitiveType.Quad, color, ShadingMode.Unlit);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void CameraIntoTexture_ThroughAPostPass_ShowsUprightOnAQuadAndReadsBackUpright()
    {
        var log = new TestLogSink();
        log.ExpectError("does not compile");
        using var host = window.NewHost(log);

        // A little scene far off to the side: red above green.
        Quad("red", new Vector3(100f, 1f, 0f), new Vector3(4f, 2f, 1f), Color.Red);
        Quad("green", new Vector3(100f, -1f, 0f), new Vector3(4f, 2f, 1f), Color.Green);
        var cctv = Cam("cctv", new Vector3(100f, 0f, -10f), 2f);
        // A square target sees 4 x 4 units, which the two 4 x 2 quads fill exactly: red in the
        // upper half, green in the lower.
        cctv.TargetTexture = new RenderTexture("cctv", 64, 64);
        cctv.PostPassMaterial = new Material(Color.White) { Shader = new Shader("invert", Invert) };
        cctv.PostPassMaterial.SetFloat("strength", 1f);
        cctv.Depth = 5f;

        var broken = Cam("broken", new Vector3(100f, 0f, -10f), 2f);
        broken.TargetTexture = new RenderTexture("broken", 32, 32);
        broken.PostPassMaterial = new Material(Color.White) { Shader = new Shader("broken", "#version 330\nvoid main() { this is not glsl }") };

        // The main camera leaves out layer 9 and the overlay camera draws nothing else, so the
        // marker can reach the screen through the overlay alone.
        var main = Cam("main", new Vector3(0f, 0f, -10f), 5f, ~(1 << 9));
        main.ClearColor = new Color(0.1f, 0.12f, 0.16f);
        var screen = Quad("screen", Vector3.Zero, new Vector3(6f, 6f, 1f), Color.White);
        screen.Material.Texture = cctv.TargetTexture.Texture;

        // An overlay camera clearing only depth: its cube stands behind the screen quad yet shows over it.
        var over = Cam("over", new Vector3(0f, 0f, -10f), 5f, 1 << 9);
        over.ClearsColor = false;
        over.Depth = 1f;
        var marker = new GameObject("marker") { Layer = 9 };
        marker.Transform.Position = new Vector3(-2f, -2f, 3f);
        marker.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        MeshRenderer.Create(marker, PrimitiveType.Cube, Color.Yellow, ShadingMode.Unlit);

        // Capture steps one more frame, so the texture has been drawn before the frame that is
        // judged.
        host.Step(2);
        var shot = window.Capture(host, "render-texture-post-pass", output);
        Color At(float x, float y)
        {
            var s = main.WorldToScreenPoint(new Vector3(x, y, 0f));
            return WindowSession.Pixel(shot, s.X, s.Y);
        }

        AssertColor(new Color(0f, 1f, 1f), At(0f, 1.5f), "inverted red, on top");
        AssertColor(new Color(1f, 0f, 1f), At(0f, -1.5f), "inverted green, below");
        AssertColor(Color.Yellow, At(-2f, -2f), "overlay camera's cube over the quad");
        AssertColor(new Color(0.1f, 0.12f, 0.16f), At(4f, 4f), "main camera's clear colour");

        var read = host.Runtime.ReadPixels(cctv.TargetTexture);
        // Row 0 is the top of the image read back, so row 8 of 64 lies in the red half and row 56
        // in the green.
        AssertColor(new Color(0f, 1f, 1f), read.GetPixel(32, 8), "read back: top row region");
        AssertColor(new Color(1f, 0f, 1f), read.GetPixel(32, 56), "read back: bottom row region");
        var plain = host.Runtime.ReadPixels(broken.TargetTexture!);
        AssertColor(Color.Red, plain.GetPixel(16, 4), "a broken post pass is left out");
        // Three frames have been drawn by now, yet the compile error may be logged just once.
        Assert.Single(log.Errors, e => e.Contains("\"broken\" does not compile"));
    }
}
