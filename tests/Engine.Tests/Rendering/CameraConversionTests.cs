/*
 * Checks that Camera's conversions between world, screen and viewport agree with values worked out
 * by hand and with each other. Screen points have their origin at the bottom left, with y upwards
 * and z as the distance ahead of the camera; the test screen is 540 by 960. MakeCamera builds the
 * cameras inside the runtime that each test instance owns, and AssertClose compares the results.
 * Other tests cover target textures and the choice of main camera.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

public sealed class CameraConversionTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so the GameObjects made without naming a runtime have
    /// this one to belong to.
    /// </summary>
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sets both size and field of view, whichever projection is chosen, so one helper serves both
    /// kinds of camera.
    /// </summary>
    private Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 60f;
        return cam;
    }

    [Fact]
    public void WorldToScreen_Orthographic_MapsViewEdgesToScreenEdges()
    {
        // 540 x 960: half height 5 world units, half width 5 * 540 / 960.
        var cam = MakeCamera(true, new Vector3(1f, 2f, -10f), Vector3.Zero);
        var halfWidth = 5f * 540f / 960f;

        AssertClose(new Vector3(270f, 480f, 10f), cam.WorldToScreenPoint(new Vector3(1f, 2f, 0f)));
        AssertClose(new Vector3(540f, 960f, 10f), cam.WorldToScreenPoint(new Vector3(1f + halfWidth, 7f, 0f)));
        // Left and bottom edges: y is 2 - 5 = -3, which gives screen 0. Depth is -6 - (-10) = 4,
        // counted from the camera and not from the world origin.
        AssertClose(new Vector3(0f, 0f, 4f), cam.WorldToScreenPoint(new Vector3(1f - halfWidth, -3f, -6f)));
    }

    [Fact]
    public void WorldToScreen_Perspective_PutsFieldOfViewEdgeAtScreenTop()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var distance = 8f;
        // The 60-degree field of view is vertical, so its upper edge is 30 degrees above the axis:
        // 8 * tan 30° is about 4.62 units.
        var top = distance * MathF.Tan(30f * Mathf.Deg2Rad);

        AssertClose(new Vector3(270f, 960f, distance), cam.WorldToScreenPoint(new Vector3(0f, top, distance)));
        // Twice as far, the same height sits halfway up from the centre.
        AssertClose(new Vector3(270f, 720f, 2 * distance), cam.WorldToScreenPoint(new Vector3(0f, top, 2 * distance)));
    }

    [Fact]
    public void WorldToScreen_CameraTurnedToFacePlusX_SeesPlusXAhead()
    {
        // (0, 90, 0) faces +x: a point ahead on +x is at the centre, and the camera's right is -z.
        var cam = MakeCamera(true, Vector3.Zero, new Vector3(0f, 90f, 0f));
        var centre = cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        AssertClose(new Vector3(270f, 480f, 5f), centre);
        // A point towards -z must land right of the centre at 270, which fixes the handedness of
        // the turn.
        Assert.True(cam.WorldToScreenPoint(new Vector3(5f, 0f, -1f)).X > 270f);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 20f, 35f, 10f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, -15f, 120f, 5f)]
    public void ScreenAndWorld_RoundTrip(bool orthographic, float ex, float ey, float ez)
    {
        var cam = MakeCamera(orthographic, new Vector3(3f, -1f, -7f), new Vector3(ex, ey, ez));
        // Each point has another depth, all ahead of the camera, so the perspective case is tested
        // at several scales.
        foreach (var screen in new[] { new Vector3(10f, 20f, 3f), new Vector3(270f, 480f, 12f), new Vector3(530f, 900f, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            AssertClose(screen, cam.WorldToScreenPoint(world), 1e-2f);
            var viewport = cam.ScreenToViewportPoint(screen);
            // Going through the viewport must reach the same world point as going straight from
            // the screen.
            AssertClose(world, cam.ViewportToWorldPoint(viewport), 1e-3f);
            AssertClose(screen, cam.ViewportToScreenPoint(cam.WorldToViewportPoint(world)), 1e-2f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenPointToRay_PassesThroughTheWorldPointsUnderThePixel(bool orthographic)
    {
        var cam = MakeCamera(orthographic, new Vector3(0f, 1f, -10f), new Vector3(10f, 0f, 0f));
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(100f, 700f));
        // The direction has to be of unit length, or the dot product below would not be a distance
        // along the ray.
        Assert.Equal(1f, direction.Length(), 4);
        var far = cam.ScreenToWorldPoint(new Vector3(100f, 700f, 25f));
        // Projects the far point onto the ray; if the ray passes through it, origin plus that
        // distance gives the point back.
        var along = Vector3.Dot(far - origin, direction);
        AssertClose(far, origin + direction * along, 1e-3f);
        // Orthographic rays are parallel, so under any pixel the direction is the camera's own
        // forward.
        if (orthographic)
            AssertClose(cam.Transform.Forward, direction, 1e-4f);
    }

    [Fact]
    public void TargetSize_DrawsIntoATextureOfThatSizeAndConvertsInIt()
    {
        var cam = MakeCamera(true, new Vector3(0f, 0f, -10f), Vector3.Zero);
        cam.TargetSize = new Vector2(200f, 100f);
        Assert.NotNull(cam.TargetTexture);
        Assert.Equal(200, cam.TargetTexture!.Width);
        Assert.Same(cam.TargetTexture, cam.TargetTexture.Texture.RenderTarget);
        // In a 200 by 100 target the half height is 5 and the half width 5 * 200 / 100 = 10, so
        // (10, 5) is the top right corner.
        AssertClose(new Vector3(200f, 100f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 5f, 0f)));

        // Kept in a local because clearing TargetSize drops the camera's reference, and the old
        // texture must be seen to be released.
        var first = cam.TargetTexture;
        cam.TargetSize = null;
        Assert.True(first.IsReleased);
        Assert.Null(cam.TargetTexture);
    }

    [Fact]
    public void WorldUnitsPerPixel_MatchesTheConversions()
    {
        var ortho = MakeCamera(true, new Vector3(0f, 0f, -10f), Vector3.Zero);
        var a = ortho.ScreenToWorldPoint(new Vector3(100f, 100f, 10f));
        var b = ortho.ScreenToWorldPoint(new Vector3(100f, 101f, 10f));
        // One pixel up is 10 / 960, about 0.0104 units, at any depth.
        Assert.Equal(Vector3.Distance(a, b), ortho.WorldUnitsPerPixel(10f), 4);

        // In perspective the size of a pixel grows with depth, so the points and the call must use
        // the same 7: 2 * 7 * tan 30° / 960, about 0.0084.
        var persp = MakeCamera(false, new Vector3(0f, 0f, -10f), Vector3.Zero);
        a = persp.ScreenToWorldPoint(new Vector3(100f, 100f, 7f));
        b = persp.ScreenToWorldPoint(new Vector3(100f, 101f, 7f));
        Assert.Equal(Vector3.Distance(a, b), persp.WorldUnitsPerPixel(7f), 4);
    }

    [Fact]
    public void Main_PrefersTheCameraTaggedMainCamera()
    {
        var first = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        tagged.Tag = "MainCamera";
        // The tagged camera was made second, so the tag and not the order of creation decides.
        // Once disabled, it gives way to the untagged one.
        Assert.Same(tagged, Camera.Main(_t.Runtime));
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main(_t.Runtime));
    }

    /// <summary>
    /// The tolerance grows with the expected vector's length, but never drops below its plain
    /// value. For (270, 480, 10), about 551 long, the default allows an error of 0.55.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()),
            $"Expected {expected}, got {actual}.");
    }
}
