/*
 * Turns anchors, pivots, offsets and transform writes into rectangles and compares them with
 * numbers worked out by hand. Each test builds its own TestRuntime, so no state passes from one to
 * the next, then makes a canvas and rects through UiKit and reads the result back, in some cases
 * without stepping a frame first. Where a test sets no screen size, the numbers rest on a 540 by
 * 960 screen with Y pointing up, so a centred rect sits around (270, 480). AssertRect does the
 * comparison of whole rectangles.
 */
using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class AnchoringTests
{
    /// <summary>
    /// The expected factors follow from a 1080 by 1920 reference. Match 0 goes by width alone, so
    /// 540 / 1080 gives 0.5 and 1080 / 1080 gives 1 however tall the screen is; match 1 goes by
    /// height alone, 2340 / 1920.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // screen width, height, match, expected scale factor
        { 540, 960, 0f, 0.5f },
        { 1080, 2340, 0f, 1f },
        { 1080, 2340, 1f, 2340f / 1920f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_PlaceRectanglesByTheScreen_UnderTheReferenceScaler(int width, int height, float match, float scale)
    {
        using var t = new TestRuntime();
        UiKit.SetScreen(t, width, height);
        var canvas = UiKit.Canvas(t, referenceScaler: true, match: match);
        // A size of zero along a stretched axis means exactly as wide as the anchors span, so the
        // bar takes the full canvas width and keeps 200 units of height, resting on the bottom
        // edge because its pivot is there.
        var bar = UiKit.Rect(canvas, "Bar", new Vector2(0, 200), pivot: new Vector2(0.5f, 0f));
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0f);
        // With anchor and pivot both in the top right corner, the rect ends 20 units before the
        // edges and starts 120 units before them. At scale 0.5 on 540 by 960 that is a 50 pixel
        // square at (480, 900).
        var corner = UiKit.Rect(canvas, "Corner", new Vector2(100, 100), new Vector2(-20, -20), anchor: Vector2.One, pivot: Vector2.One);
        var panel = UiKit.Rect(canvas, "Panel", Vector2.Zero);
        panel.AnchorMin = new Vector2(0.1f, 0.25f);
        panel.AnchorMax = new Vector2(0.9f, 0.75f);
        t.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas measures itself in reference units, not pixels: 540 by 960 at 0.5 is 1080 by
        // 1920.
        Assert.Equal(new Vector2(width, height) / scale, canvas.RectTransform.Rect.Size);
        AssertRect(new Rect(0, 0, width, 200 * scale), bar.GetScreenRect());
        AssertRect(new Rect(width - 120 * scale, height - 120 * scale, 100 * scale, 100 * scale), corner.GetScreenRect());
        // The panel's size comes from anchor fractions only, so the scale factor drops out of its
        // expected rectangle.
        AssertRect(new Rect(0.1f * width, 0.25f * height, 0.8f * width, 0.5f * height), panel.GetScreenRect());
    }

    [Fact]
    public void Rectangles_FollowTheScreen_WhenItIsResized()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var corner = UiKit.Rect(canvas, "Corner", new Vector2(50, 50), new Vector2(-10, -10), anchor: Vector2.One, pivot: Vector2.One);
        t.Step();
        AssertRect(new Rect(480, 900, 50, 50), corner.GetScreenRect());

        // The test steps no frame of its own between the resize and the read, so the rectangle has
        // to follow the new size when asked for: 800 - 10 - 50 = 740 and 600 - 10 - 50 = 540. The
        // anchored position is input, not result, and must stay as written.
        UiKit.SetScreen(t, 800, 600);
        AssertRect(new Rect(740, 540, 50, 50), corner.GetScreenRect());
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
    }

    [Fact]
    public void CanvasMovedUnderAnother_BecomesAPlainRectOfItsTree()
    {
        using var t = new TestRuntime();
        var outer = UiKit.Canvas(t, name: "Outer");
        var inner = UiKit.Canvas(t, name: "Inner");
        Assert.True(inner.RectTransform.IsDrivenByCanvas);

        // A root canvas has its rect driven by the screen, so a size written to it would not
        // count. The size is therefore set after the move, when the rect is an ordinary one: 100
        // by 50 centred at (270, 480) starts at (220, 455).
        inner.Transform.SetParent(outer.Transform, false);
        inner.RectTransform.SizeDelta = new Vector2(100, 50);
        t.Step();

        Assert.False(inner.IsRootCanvas);
        Assert.False(inner.RectTransform.IsDrivenByCanvas);
        AssertRect(new Rect(220, 455, 100, 50), inner.RectTransform.GetScreenRect());
        Assert.Single(t.Runtime.Ui.RootCanvasesInDrawOrder());
    }

    [Fact]
    public void Offsets_AndSizeDelta_DescribeTheSameRectangle()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var rt = UiKit.Rect(canvas, "Panel", Vector2.Zero);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // The offsets are distances from the lower left and upper right anchors, and the size
        // delta is their difference: (-30 - 10, -40 - 20) = (-40, -60). Taken from the 540 by 960
        // anchor span, that leaves 500 by 900.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(500, 900), rt.Size);
        AssertRect(new Rect(10, 20, 500, 900), rt.GetScreenRect());
    }

    [Fact]
    public void TransformWrites_AreTakenOverAsTheAnchoredPosition()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var parent = UiKit.Rect(canvas, "Parent", new Vector2(200, 200));
        var child = UiKit.Rect(parent, "Child", new Vector2(20, 20), new Vector2(5, 5), anchor: new Vector2(1f, 1f));

        // Local position is relative to the parent's pivot; the anchor point sits at (100, 100).
        Assert.Equal(new Vector3(105, 105, 0), child.Transform.LocalPosition);
        // The write goes to the transform, and the anchored position is derived from it by
        // subtracting the anchor point: (90, 70) - (100, 100) = (-10, -30).
        child.Transform.LocalPosition = new Vector3(90, 70, 0);
        Assert.Equal(new Vector2(-10, -30), child.AnchoredPosition);

        // Keeping the world position under a new parent gives a new anchored position; not keeping it keeps the old one.
        var other = UiKit.Rect(canvas, "Other", new Vector2(100, 100), new Vector2(100, 0));
        var world = child.Transform.Position;
        // The child stands (90, 70) from the canvas centre and Other stands at (100, 0), so its
        // new local position is (-10, 70). Other's top right anchor is at (50, 50), which leaves
        // (-60, 20).
        child.Transform.SetParent(other.Transform, true);
        Assert.Equal(world, child.Transform.Position);
        Assert.Equal(new Vector2(-60, 20), child.AnchoredPosition);
        // Here the anchored position is kept and the local one recomputed from the parent's
        // anchor: (100 - 60, 100 + 20) = (40, 120).
        child.Transform.SetParent(parent.Transform, false);
        Assert.Equal(new Vector2(-60, 20), child.AnchoredPosition);
        Assert.Equal(new Vector3(40, 120, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void RectsMovedUnderANewParent_OrGivenARectParent_ArePlacedThereByTheNextFrame()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var small = UiKit.Rect(canvas, "Small", new Vector2(100, 100));
        var big = UiKit.Rect(canvas, "Big", new Vector2(300, 200));
        // The anchor is the parent's top right corner, half its size from the centre: 50 - 5 = 45
        // in Small, then 150 - 5 = 145 and 100 - 5 = 95 in Big.
        var child = UiKit.Rect(small, "Child", new Vector2(10, 10), new Vector2(-5, -5), anchor: Vector2.One);
        t.Step();
        Assert.Equal(new Vector3(45, 45, 0), child.Transform.LocalPosition);

        // Nothing reads the child: the frame itself puts it at its anchor in the new parent.
        child.Transform.SetParent(big.Transform, false);
        t.Step();
        Assert.Equal(new Vector3(145, 95, 0), child.Transform.LocalPosition);

        // Holder starts with a plain transform, which has no rectangle to anchor to, so the inner
        // rect stays at its origin. Once Holder gains a rect, the inner one must be placed again
        // although nothing on it was changed.
        var holder = new GameObject(t.Runtime, "Holder", canvas.Transform);
        var inner = new GameObject(t.Runtime, "Inner", holder.Transform).AddComponent<RectTransform>();
        inner.AnchorMin = inner.AnchorMax = Vector2.One;
        t.Step();
        Assert.Equal(Vector3.Zero, inner.Transform.LocalPosition);
        // A rect of the default 100 by 100, centred.
        holder.AddComponent<RectTransform>();
        t.Step();
        Assert.Equal(new Vector3(50, 50, 0), inner.Transform.LocalPosition);
    }

    [Fact]
    public void ScreenPoints_MapThroughRotationAndScale()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var rt = UiKit.Rect(canvas, "Spun", new Vector2(200, 40), new Vector2(0, 0));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        rt.Transform.LocalScale = new Vector3(2, 1, 1);
        t.Step();
        var centre = new Vector2(270, 480);

        // Local (75, 20) is scaled to (150, 20) and then turned a quarter counterclockwise to
        // (-20, 150); the mapping to local undoes this in reverse order.
        Assert.True(rt.ScreenPointToLocal(centre + new Vector2(-20, 150), out var local));
        Assert.Equal(75f, local.X, 3);
        Assert.Equal(20f, local.Y, 3);
        Assert.Equal(centre + new Vector2(-20, 150), rt.LocalToScreenPoint(local));
        // Standing upright now: tall and thin on screen.
        Assert.True(rt.ContainsScreenPoint(centre + new Vector2(0, 190)));
        Assert.False(rt.ContainsScreenPoint(centre + new Vector2(30, 0)));
        AssertRect(new Rect(250, 280, 40, 400), rt.GetScreenRect());
    }

    [Fact]
    public void CameraCanvas_FillsTheCameraView_AndMapsBackToTheScreen()
    {
        using var t = new TestRuntime();
        var camGo = new GameObject(t.Runtime, "UICamera");
        camGo.Transform.Position = new Vector3(3, 1, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        var canvas = UiKit.Canvas(t);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        // The plane lies 4 units in front of a camera at Z -10, hence the world Z of -6 below. The
        // camera also stands off the origin in X and Y, so leaving its position out of the mapping
        // would show.
        canvas.PlaneDistance = 4f;
        var button = UiKit.Rect(canvas, "Button", new Vector2(100, 50), new Vector2(-20, -30), anchor: Vector2.One, pivot: Vector2.One);
        t.Step();

        var screen = button.GetScreenRect();
        AssertRect(new Rect(420, 880, 100, 50), screen);
        // The position is that of the pivot, the button's top right corner, so projecting it back
        // must give (540 - 20, 960 - 30) = (520, 930).
        var world = button.Transform.Position;
        Assert.Equal(-6f, world.Z, 3);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(520f, back.X, 2);
        Assert.Equal(930f, back.Y, 2);
        Assert.True(button.ContainsScreenPoint(new Vector2(470, 900)));
    }

    /// <summary>
    /// Compares field by field to a number of decimal places, because scaling and rotation leave
    /// small float errors that an exact comparison of the whole rectangle would reject.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, int precision = 2)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }
}
