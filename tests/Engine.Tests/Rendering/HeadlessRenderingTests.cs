/*
 * Runs one object of each renderer kind through a runtime without a window, to show that scene
 * code works when nothing is drawn. Frames and particles still advance on NullRenderBackend, while
 * pixel reads come back blank and screenshots are refused.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

public sealed class HeadlessRenderingTests
{
    [Fact]
    public void NullBackend_RunsEveryRendererKind_AndDrawsNothing()
    {
        using var t = new TestRuntime();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.TargetSize = new Vector2(64f, 32f);
        // The camera gets a target and a post pass as well, so those paths run too.
        cam.PostPassMaterial = new Material(Color.White) { Shader = new Shader("wave", "#version 330\nvoid main() {}") };
        var unit = new GameObject("unit");
        unit.AddComponent<SortingGroup>();
        MeshRenderer.Create(unit, PrimitiveType.Capsule, Color.Red).GameObject.AddComponent<MeshOutline>();
        new GameObject("sprite").AddComponent<SpriteRenderer>().Sprite = new Sprite("dot", Texture2D.Solid("dot", 4, 4, Color.White));
        new GameObject("line").AddComponent<LineRenderer>().SetPositions([Vector3.Zero, Vector3.One]);
        new GameObject("trail").AddComponent<TrailRenderer>();
        new GameObject("text").AddComponent<WorldText>().Text = "Привет";
        new GameObject("sparks").AddComponent<ParticleSystem>();

        t.Step(30);
        var backend = Assert.IsType<NullRenderBackend>(t.Runtime.Renderer);
        Assert.Equal(30, backend.FramesRendered);
        // Particles are simulated even though nothing draws them.
        Assert.True(t.Runtime.Particles.Systems[0].ParticleCount > 0);

        // The blank picture still has the target's size, so callers can index it as usual.
        var blank = t.Runtime.ReadPixels(cam.TargetTexture!);
        Assert.Equal((64, 32), (blank.Width, blank.Height));
        Assert.All(blank.Pixels, b => Assert.Equal(0, b));
        // The refusal logs an error, so it is announced to the log first.
        t.Log.ExpectError("No screenshot");
        Assert.False(t.Runtime.RequestScreenshot(Path.Combine(t.DataPath, "shot.png")));
    }
}
