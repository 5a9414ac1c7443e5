/*
 * Checks the points that line and trail renderers keep and the ribbons they build from them,
 * without opening a window. Lines get their points directly, while trails sample their object's
 * position as the test runtime steps, so those tests move the object first, step, and then look at
 * the result. A ribbon is built for a given camera because it widens across that camera's view;
 * the shared one looks along +Z from z -10. Points run from the oldest at index 0 to the newest,
 * and a strip of n points has n - 1 segments.
 */
using System.Numerics;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

public sealed class LineAndTrailTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists by the time the
    /// camera object is created. xUnit makes a new instance of the class for each test, so no test
    /// sees another's objects or clock.
    /// </summary>
    private readonly TestRuntime _t = new();
    private readonly Camera _camera;

    public LineAndTrailTests()
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Line_WidensAcrossTheViewWithWidthsAndColoursAlongItsLength()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f)]);
        line.StartWidth = 1f;
        line.EndWidth = 0f;
        line.WidthMultiplier = 0.5f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        // Each point yields two vertices, at indices 2k and 2k + 1, on either side of the line.
        // The line runs along X and the view along Z, so the width goes along Y.
        var ribbon = line.BuildRibbon(_camera);
        Assert.Equal(2, ribbon.SegmentCount);
        // Width 1 x 0.5 is 0.5 across, so 0.25 to each side. At the middle point the width has
        // fallen to 0.5 x 0.5 = 0.25, which gives 0.125, and at the end it is 0, which puts the
        // vertex on the point itself.
        Assert.Equal(new Vector3(0f, 0.25f, 0f), ribbon.Vertices[0]);
        Assert.Equal(new Vector3(0f, -0.25f, 0f), ribbon.Vertices[1]);
        Assert.Equal(new Vector3(2f, 0.125f, 0f), ribbon.Vertices[2]);
        Assert.Equal(new Vector3(4f, 0f, 0f), ribbon.Vertices[4]);
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), ribbon.Colors[2]);
    }

    [Fact]
    public void Line_InLocalSpaceFollowsItsObject()
    {
        var go = new GameObject("line");
        go.Transform.Position = new Vector3(5f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        // Growing the count leaves point 0 at the origin, so only point 1 needs setting.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(1f, 0f, 0f));
        // The object's scale is applied before its position: 1 x 2 + 5 = 7 for the second point,
        // while the origin lands on the object.
        Assert.Equal([new Vector3(5f, 1f, 0f), new Vector3(7f, 1f, 0f)], line.WorldPositions());

        // A single point has nothing to connect to, so the ribbon is empty rather than an error.
        line.PositionCount = 1;
        Assert.Equal(0, line.BuildRibbon(_camera).SegmentCount);
    }

    [Fact]
    public void Trail_AddsPointsAsTheObjectMovesAndDropsThemAfterItsTime()
    {
        var go = new GameObject("shot");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        // 0.05 per frame: a point every second frame.
        for (var i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(0.05f * i, 0f, 0f);
            _t.Step();
        }
        // Points lie at x 0, 0.1, 0.2, 0.3 and 0.4. The last position, 0.45, is only 0.05 past the
        // newest point and adds none.
        Assert.Equal(5, trail.PositionCount);

        // Standing still, the old points age out until only a fresh one at the object is left: nothing to draw.
        _t.Advance(0.45f);
        Assert.InRange(trail.PositionCount, 1, 4);
        // The two waits add up to 0.65, more than the trail's 0.5, so each point laid while moving
        // has aged out by now.
        _t.Advance(0.2f);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(0, trail.BuildRibbon(_camera).SegmentCount);
    }

    [Fact]
    public void Trail_MovingForLong_KeepsItsNewestPointsInOrder_AsOldOnesAgeOut()
    {
        var go = new GameObject("shot");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        int? steady = null;
        for (var i = 0; i < 300; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            _t.Step();
            // The first 60 frames let the trail fill up to its full duration. From then on a point
            // must age out for each one added, so the count seen at frame 60 has to hold to the
            // end.
            if (i < 60)
                continue;
            steady ??= trail.PositionCount;
            Assert.Equal(steady, trail.PositionCount);
            // A point a frame, the newest at the object and each older one a step behind.
            for (var k = 0; k < trail.PositionCount; k++)
                Assert.Equal(i - trail.PositionCount + 1 + k, trail.GetPosition(k).X);
        }
        // A wide range, so the test depends only loosely on the length of a frame.
        Assert.InRange(steady!.Value, 10, 30);
        Assert.Equal(steady.Value, trail.BuildRibbon(_camera).SegmentCount + 1);
    }

    [Fact]
    public void Trail_ClearForgetsThePath()
    {
        var go = new GameObject("shot");
        var trail = go.AddComponent<TrailRenderer>();
        for (var i = 0; i < 5; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            _t.Step();
        }
        Assert.True(trail.BuildRibbon(_camera).SegmentCount >= 3);

        // Clearing before the jump is what keeps a strip from being drawn between x 4 and x 50:
        // the next step starts a new trail with one point.
        trail.Clear();
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        _t.Step();
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(50f, 0f, 0f), trail.GetPosition(0));
    }

    [Fact]
    public void Trail_RibbonTheBackendRefills_MatchesTheBuiltOne_AsTheTrailGrowsAndShrinks()
    {
        var go = new GameObject("shot");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0.1f;
        trail.WidthMultiplier = 1.5f;
        trail.StartColor = Color.Red;
        for (var i = 0; i < 40; i++)
        {
            // Out and back, then resting: the point count rises, falls and reaches one.
            go.Transform.Position = new Vector3(i < 20 ? 0.2f * i : i < 30 ? 0.2f * (40 - i) : 2f, MathF.Sin(i), 0f);
            _t.Step();
            // Compared in each frame, since the shared ribbon is asked for again and again while
            // the point count changes. Whole arrays are compared, lengths included, so vertices
            // left over from a longer frame would fail here.
            var built = trail.BuildRibbon(_camera);
            var shared = trail.SharedRibbon(_camera);
            Assert.Equal(built.SegmentCount, shared.SegmentCount);
            Assert.Equal(built.Vertices, shared.Vertices);
            Assert.Equal(built.Colors, shared.Colors);
        }
    }

    [Fact]
    public void Trail_ThatStopsEmittingAndAgesOut_LeavesSampling_AndEmittingAgainDrawsFromTheNewHeadOnly()
    {
        var go = new GameObject("shot");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        for (var i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            _t.Step();
        }
        // Later counts are checked against this number, taken while the trail is emitting and has
        // points, so the test does not depend on how many trails are sampled in total.
        var sampled = _t.Runtime.Rendering.SampledTrailCount;

        // Off, its points still fade; once none is left it is no longer sampled.
        trail.Emitting = false;
        _t.Step();
        Assert.True(trail.PositionCount > 0);
        Assert.Equal(sampled, _t.Runtime.Rendering.SampledTrailCount);
        // Longer than the trail's 0.2, so the last point goes, and with it the trail's place among
        // the sampled ones.
        _t.Advance(0.3f);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(sampled - 1, _t.Runtime.Rendering.SampledTrailCount);

        // Moved far while off and on again: the strip starts where the object is now.
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        _t.Step();
        // Emitting has to bring the trail back into sampling by itself, as it dropped out when its
        // last point faded. The single point at x 50 shows that nothing joins the old path, which
        // ended at x 9, to the new one.
        trail.Emitting = true;
        _t.Step();
        Assert.Equal(sampled, _t.Runtime.Rendering.SampledTrailCount);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(50f, 0f, 0f), trail.GetPosition(0));
        go.Transform.Position = new Vector3(51f, 0f, 0f);
        _t.Step();
        Assert.Equal([new Vector3(50f, 0f, 0f), new Vector3(51f, 0f, 0f)], [trail.GetPosition(0), trail.GetPosition(1)]);
        // Two points are held, so index 2, equal to the count, is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(2));

        // A parked trail disabled and enabled again is sampled once, not twice.
        trail.Emitting = false;
        _t.Advance(0.3f);
        // Enabling the object and turning emission on can each put the trail back into sampling.
        // No frame is stepped in between, so the count shows directly that the two together enter
        // it once.
        go.SetActive(false);
        go.SetActive(true);
        trail.Emitting = true;
        Assert.Equal(sampled, _t.Runtime.Rendering.SampledTrailCount);
    }

    [Fact]
    public void Trail_OnAChild_FollowsWhatMovesItFromAbove_AndAStillHeadAddsNothing()
    {
        var carrier = new GameObject("pool");
        var go = new GameObject("shot", carrier.Transform);
        go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var trail = go.AddComponent<TrailRenderer>();
        // Long enough that nothing ages out during the test, so the count only grows when the head
        // moves.
        trail.Time = 10f;
        _t.Step(3);
        Assert.Equal(1, trail.PositionCount);

        carrier.Transform.Position = new Vector3(0f, 5f, 0f);
        // Only the parent moved; the trail must go by world position, here (0, 5, 0) plus the
        // local (1, 0, 0).
        _t.Step();
        Assert.Equal(new Vector3(1f, 5f, 0f), trail.GetPosition(1));
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(0f, -5f, 0f);
        // The local position (1, 0, 0) is kept, so the object jumps to (1, -5, 0) in the world.
        go.Transform.SetParent(other.Transform, worldPositionStays: false);
        // The first step adds the new point and the second finds the head where it was, so the
        // count is 3 and not 4.
        _t.Step(2);
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(1f, -5f, 0f), trail.GetPosition(2));
    }
}
