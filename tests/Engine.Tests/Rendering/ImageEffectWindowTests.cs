/*
 * Renders real frames in a window and checks, by reading pixels back, what camera image effects
 * and sized sprites leave on their targets. Each test builds its own small scene, steps the host
 * until the cameras have drawn at least twice, then samples points whose colours follow from the
 * geometry. The effect tests use small components that record or copy the image handed to them and
 * are hooked up through the camera's ImageEffect property. Scenes sit at large x offsets and
 * mostly draw into render textures, so a sampled pixel can be worked out from the target size and
 * the camera's OrthographicSize.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;
using Xunit.Abstractions;
using static Duskwater.Engine.Tests.Rendering.RenderWindowTests;

namespace Duskwater.Engine.Tests.Rendering;

/// <summary>
/// The collection hands the tests one shared WindowSession and, as xUnit runs a collection's tests
/// one after another, keeps two of them from drawing into the window at once.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ImageEffectWindowTests(WindowSession window, ITestOutputHelper output)
{
    /// <summary>
    /// The input and sampler names follow raylib's convention for fragment shaders, so renaming
    /// them would unhook the image from the shader. Alpha is written as 1 whatever the source
    /// holds, and black becomes white, so only points on the quads tell red from green.
    /// </summary>
    private const string Invert = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(1.0 - texel.rgb, 1.0);
        }
        """;

    /// <summary>Inverts what its camera drew, or throws when asked to, counting its calls.</summary>
    private sealed class InvertEffect : Component, ICameraImageEffect
    {
        public Material Material { get; } = new(Color.White) { Shader = new Shader("invert", Invert) };

        public bool Throw { get; set; }

        public List<(int Width, int Height, RenderTexture? Destination)> Calls { get; } = [];

        public void OnRenderImage(RenderTexture source, RenderTexture? destination, IImageBlit blit)
        {
            // Recorded before the throw, so a failing call is counted as well.
            Calls.Add((source.Width, source.Height, destination));
            if (Throw)
                throw new InvalidOperationException("effect failed");
            blit.Blit(source, destination, Material);
        }
    }

    /// <summary>
    /// OrthographicSize is half the view's height in units, so size 2 shows 4 units: 12 pixels per
    /// unit in a 48 pixel high target and 8 in a 32 pixel one. The effect runs for this camera
    /// because it is assigned to ImageEffect.
    /// </summary>
    private static (Camera Camera, InvertEffect Effect) EffectCamera(Vector3 position, int width, int height)
    {
        var go = new GameObject("cam");
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 2f;
        camera.ClearColor = Color.Black;
        camera.TargetTexture = new RenderTexture("target", width, height);
        var effect = go.AddComponent<InvertEffect>();
        camera.ImageEffect = effect;
        return (camera, effect);
    }

    /// <summary>
    /// Unlit, so the pixels read back carry the given colour with no shading mixed in. The 4 x 2
    /// scale makes quads centred at y 1 and -1 meet at y 0 and fill the 4 unit high view.
    /// </summary>
    private static void Quad(Vector3 position, Color color)
    {
        var go = new GameObject("quad");
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(4f, 2f, 1f);
        MeshRenderer.Create(go, PrimitiveType.Quad, color, ShadingMode.Unlit);
    }

    [WindowFact]
    public void ACameraWithAnEffect_DrawsThroughIt_AndWithoutOrFailingItDrawsPlainly()
    {
        var log = new TestLogSink();
        // The error has to be announced before the host runs, as the failing effect throws while
        // frames are being drawn.
        log.ExpectError("effect failed");
        using var host = window.NewHost(log);
        host.Runtime.Clock.MaximumDeltaTime = 1f / 60f;
        // Red above green, seen by three cameras.
        Quad(new Vector3(200f, 1f, 0f), Color.Red);
        Quad(new Vector3(200f, -1f, 0f), Color.Green);
        var (inverted, effect) = EffectCamera(new Vector3(200f, 0f, -10f), 64, 48);
        var (failing, broken) = EffectCamera(new Vector3(200f, 0f, -10f), 32, 32);
        broken.Throw = true;
        var (off, idle) = EffectCamera(new Vector3(200f, 0f, -10f), 32, 32);
        // Switched off on the component only: the camera still refers to it through ImageEffect
        // and has to pass it over by itself.
        idle.Enabled = false;

        host.RunUntil(() => effect.Calls.Count >= 2 && off.DrawCount >= 2, "the cameras drew twice", 120);

        // Assert.All passes on an empty list, so this relies on the wait above for at least two
        // calls. The source must have the target's size, and the destination must be the camera's
        // own target texture.
        Assert.All(effect.Calls, c => Assert.Equal((64, 48, inverted.TargetTexture), c));
        var read = host.Runtime.ReadPixels(inverted.TargetTexture!);
        // Row 0 is the top. At 12 pixels per unit row 6 is y = 2 - 6/12 = 1.5, on the red quad,
        // and row 42 is y = -1.5, on the green one.
        AssertColor(new Color(0f, 1f, 1f), read.GetPixel(32, 6), "inverted red, on top");
        AssertColor(new Color(1f, 0f, 1f), read.GetPixel(32, 42), "inverted green, below");
        // At 8 pixels per unit row 4 is y = 1.5, so uninverted red shows that the image drawn
        // before the effect threw still reached the target.
        AssertColor(Color.Red, host.Runtime.ReadPixels(failing.TargetTexture!).GetPixel(16, 4), "a failing effect lets the plain image through");
        AssertColor(Color.Green, host.Runtime.ReadPixels(off.TargetTexture!).GetPixel(16, 28), "a disabled effect is left out");
        Assert.Empty(idle.Calls);
        Assert.Contains(log.Errors, e => e.Contains("effect failed"));
    }

    /// <summary>Keeps its camera's image as it is, see-through parts included.</summary>
    private sealed class CopyEffect : Component, ICameraImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination, IImageBlit blit) => blit.Blit(source, destination);
    }

    [WindowFact]
    public void AnOverlayCameraWithAnEffect_LeavesTheScreenBelowItsClearPartsAlone()
    {
        using var host = window.NewHost(new TestLogSink());
        var main = new GameObject("main").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 0f, -10f);
        main.ClearColor = Color.Blue;
        // An empty mask draws no objects, so this camera adds nothing but its blue clear colour.
        main.CullingMask = 0;
        var over = new GameObject("over").AddComponent<Camera>();
        over.Transform.Position = new Vector3(500f, 0f, -10f);
        // Without a colour clear, whatever the overlay does not cover stays transparent in the
        // image its effect receives. The copy has to carry that alpha along, or the blue below
        // would be painted over.
        over.ClearsColor = false;
        over.Depth = 1f;
        over.ImageEffect = over.GameObject.AddComponent<CopyEffect>();
        var quad = new GameObject("quad");
        quad.Transform.Position = new Vector3(500f, 0f, 0f);
        quad.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        MeshRenderer.Create(quad, PrimitiveType.Quad, Color.Yellow, ShadingMode.Unlit);
        host.RunUntil(() => over.DrawCount >= 2, "the overlay drew", 120);

        var shot = window.Capture(host, "image-effect-overlay", output);

        AssertColor(Color.Yellow, WindowSession.Pixel(shot, WindowSession.Width / 2f, WindowSession.Height / 2f), "the overlay's quad");
        // The quad is 2 units wide around the view's centre, so this corner point lies outside it
        // and only the main camera gives it colour.
        AssertColor(Color.Blue, WindowSession.Pixel(shot, 10f, 10f), "the main camera's clear colour around it");
    }

    [WindowFact]
    public void ASpriteWithASize_IsStretchedOverIt()
    {
        using var host = window.NewHost(new TestLogSink());
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(300f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 4f;
        camera.ClearColor = Color.Black;
        camera.TargetTexture = new RenderTexture("target", 80, 80);
        var sprite = new GameObject("sprite");
        sprite.Transform.Position = new Vector3(300f, 0f, 0f);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        // Ten pixels at 10 per unit make a sprite of 1 x 1 units, so the 6 x 1 Size below changes
        // the width alone.
        renderer.Sprite = new Sprite("white", Texture2D.Solid("white", 10, 10, Color.White), pixelsPerUnit: 10f);
        renderer.Size = new Vector2(6f, 1f);

        host.RunUntil(() => camera.DrawCount >= 2, "the camera drew", 120);

        var read = host.Runtime.ReadPixels(camera.TargetTexture);
        // 10 pixels per unit: the 6 x 1 sprite spans x 10..70 and y 35..45.
        AssertColor(Color.White, read.GetPixel(14, 40), "stretched sideways");
        AssertColor(Color.Black, read.GetPixel(40, 30), "not stretched upward");
        // The bounds start at the lower corner: 300 - 6/2 = 297 and 0 - 1/2 = -0.5.
        Assert.Equal(new Rect(297f, -0.5f, 6f, 1f), renderer.WorldBounds);
    }
}
