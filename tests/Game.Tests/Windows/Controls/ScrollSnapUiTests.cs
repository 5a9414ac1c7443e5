/*
 * Plays finger gestures and ScrollTo calls against a five-page ScrollSnapUi built by ControlsRig,
 * and checks where it comes to rest. A gesture is a press, one or more moves and a release; the
 * rig then advances past MoveSpeed so that the page move can end before the page index and the
 * content's X are read. One big move event counts as a swipe to a neighbouring page, while small
 * ones drag the content and leave the choice of page to the release. Locked and inactive pages
 * change which page may be chosen.
 */
using System.Numerics;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Controls;

public class ScrollSnapUiTests
{
    /// <summary>
    /// The limit is strict: -61 turns the page and -60 does not. The size beyond it is ignored, so
    /// -300 still moves one page, and a right swipe on page 0 has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(0, -61f, 1)]
    [InlineData(0, -60f, 0)]
    [InlineData(0, -300f, 1)]
    [InlineData(2, 61f, 1)]
    [InlineData(0, 61f, 0)]
    public void Swipe_MovesOnePage_OnlyWhenOneEventGoesPastSixtyPixels(int start, float dx, int expected)
    {
        using var rig = new ControlsRig();
        var snap = rig.Pages(5);
        snap.Initialize(start, false);
        var changes = new List<int>();
        snap.OnItemChanged += changes.Add;

        rig.Press(ControlsRig.Centre);
        rig.Move(new Vector2(dx, 0f));
        rig.Release();
        // MoveSpeed is used as a duration in seconds; the extra 0.1 lets the move finish.
        rig.Test.Advance(snap.MoveSpeed + 0.1);

        Assert.Equal(expected, snap.CurrentScreen);
        Assert.Equal(ControlsRig.PageX(expected), snap.Content!.Transform.LocalPosition.X, 0.01f);
        // The change is reported once even when the view returns to the page it started on.
        Assert.Equal([expected], changes);
        Assert.False(snap.IsBusy);
        Assert.False(snap.IsDrag);
    }

    [Fact]
    public void SlowDrag_FollowsTheFinger_ThenSnapsToTheClosestPage()
    {
        using var rig = new ControlsRig();
        var snap = rig.Pages(5);

        rig.Press(ControlsRig.Centre);
        // Exactly 60 is no swipe, so this only starts the drag and does not shift the content. The
        // next 200 do, hence PageX(0) - 200 below; with the last 100 the content has travelled 300
        // and page 1 is closest.
        rig.Move(new Vector2(-60f, 0f));
        rig.MoveSlowly(-200f);

        Assert.True(snap.IsDrag);
        Assert.Equal(ControlsRig.PageX(0) - 200f, snap.Content!.Transform.LocalPosition.X, 0.01f);
        rig.MoveSlowly(-100f);
        rig.Release();
        rig.Test.Advance(snap.MoveSpeed + 0.1);
        Assert.Equal(1, snap.CurrentScreen);
        Assert.Equal(ControlsRig.PageX(1), snap.Content.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void LeftSwipe_OnTheLastPage_WaitsForTheFinger_ThenSnapsBack()
    {
        using var rig = new ControlsRig();
        var snap = rig.Pages(5);
        snap.Initialize(4, false);

        rig.Press(ControlsRig.Centre);
        rig.MoveSlowly(-50f);
        // Past the swipe limit, but there is no page after 4, so no move may start while the
        // finger is down. The release starts the way back.
        rig.Move(new Vector2(-80f, 0f));
        rig.Test.Advance(snap.MoveSpeed + 0.1);

        Assert.True(snap.IsDrag);
        Assert.False(snap.IsBusy);
        rig.Release();
        Assert.True(snap.IsBusy);
        rig.Test.Advance(snap.MoveSpeed + 0.1);
        Assert.Equal(4, snap.CurrentScreen);
        Assert.Equal(ControlsRig.PageX(4), snap.Content!.Transform.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// Columns are locked pages, start, swipe distance and expected page. With page 1 locked, a
    /// left swipe from 0 lands on 2; with 1 and 2 locked it stays on 0, since only one page may be
    /// skipped.
    /// </summary>
    public static TheoryData<int[], int, float, int> LockedSwipes => new()
    {
        { [1], 0, -80f, 2 },
        { [1, 2], 0, -80f, 0 },
        { [3], 4, 80f, 2 },
        { [2, 3], 4, 80f, 4 },
        { [0], 1, 80f, 1 },
    };

    [Theory]
    [MemberData(nameof(LockedSwipes))]
    public void Swipe_SkipsOneLockedPage_ElseStays(int[] locked, int start, float dx, int expected)
    {
        using var rig = new ControlsRig();
        var snap = rig.Pages(5);
        snap.Initialize(start, false);
        snap.SetLock([.. locked]);

        rig.Press(ControlsRig.Centre);
        rig.Move(new Vector2(dx, 0f));
        rig.Release();
        rig.Test.Advance(snap.MoveSpeed + 0.1);

        Assert.Equal(expected, snap.CurrentScreen);
        Assert.Equal(ControlsRig.PageX(expected), snap.Content!.Transform.LocalPosition.X, 0.01f);
    }

    public static TheoryData<int[], int, float, int> LockedSnaps => new()
    {
        { [], 0, -320f, 1 },
        // Page 1 is closest but locked: the page before it is taken, never one after it.
        { [1], 0, -320f, 0 },
        { [1], 0, -700f, 0 },
        // A locked first page is not the fallback: the view stays where it was.
        { [0], 1, 320f, 1 },
    };

    [Theory]
    [MemberData(nameof(LockedSnaps))]
    public void Snap_NeverLandsOnALockedPage(int[] locked, int start, float dx, int expected)
    {
        using var rig = new ControlsRig();
        var snap = rig.Pages(5);
        snap.Initialize(start, false);
        snap.SetLock([.. locked]);

        rig.Press(ControlsRig.Centre);
        // The first 20 only start the drag, in the direction of dx, so the content then travels dx
        // itself.
        rig.Move(new Vector2(MathF.Sign(dx) * 20f, 0f));
        rig.MoveSlowly(dx);
        rig.Release();
        rig.Test.Advance(snap.MoveSpeed + 0.1);

        Assert.Equal(expected, snap.CurrentScreen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InactivePage_IsLeftOut_AndLaterPagesShiftDown(bool onInactiveChild)
    {
        using var rig = new ControlsRig();
        FakePage? hidden = null;
        var snap = rig.Pages(5, (i, page) =>
        {
            if (i != 1)
                return;
            var holder = page;
            // The page component may also sit on a switched-off child, so the search for it has to
            // include inactive objects.
            if (onInactiveChild)
            {
                holder = new Duskwater.Engine.GameObject(rig.Runtime, "Body", page.Transform);
                holder.SetActive(false);
            }
            hidden = holder.AddComponent<FakePage>();
        });
        hidden!.IsActive = false;
        snap.Initialize(0, false);

        Assert.Equal(4, snap.PageCount);
        Assert.Equal(5, snap.TotalScreens);
        // Indices count only the pages in use, so index 1 is the third page built and stands at
        // PageX(2). Index 4 is then out of range, as four pages end at 3, and the call changes
        // nothing.
        snap.ScrollTo(1, true);
        Assert.Equal(ControlsRig.PageX(2), snap.Content!.Transform.LocalPosition.X, 0.01f);
        snap.ScrollTo(4, true);
        Assert.Equal(1, snap.CurrentScreen);

        hidden.IsActive = true;
        // The page list is read again here, which is why the page switched back on counts from
        // now.
        snap.Initialize(4, false);
        Assert.Equal(5, snap.PageCount);
        Assert.Equal(ControlsRig.PageX(4), snap.Content.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void ScrollTo_RunsOnGameTime_AndReportsOnce()
    {
        using var rig = new ControlsRig();
        var snap = rig.Pages(5);
        var starts = 0;
        var changes = new List<int>();
        snap.OnDragStart += () => starts++;
        snap.OnItemChanged += changes.Add;

        // With the time scale at 0, a whole second of real time must not move the content.
        rig.Runtime.Clock.TimeScale = 0f;
        snap.ScrollTo(3, false);
        rig.Test.Advance(1.0, realTime: true);
        Assert.True(snap.IsBusy);
        Assert.Equal(ControlsRig.PageX(0), snap.Content!.Transform.LocalPosition.X, 0.01f);

        rig.Runtime.Clock.TimeScale = 1f;
        rig.Test.Advance(snap.MoveSpeed / 2);
        // Halfway in time, anything from 0.25 to 0.75 passes, so the test does not depend on the
        // easing curve.
        Assert.Equal(0.5f, snap.HorizontalNormalizePositionByScreens, 0.25f);
        rig.Test.Advance(snap.MoveSpeed);
        Assert.Equal(1, starts);
        Assert.Equal([3], changes);
        // Page index over the last index: 3 / 4 = 0.75.
        Assert.Equal(0.75f, snap.HorizontalNormalizePositionByScreens, 0.01f);
        snap.ScrollTo(4, true);
        Assert.Equal(1f, snap.HorizontalNormalizePositionByScreens, 0.001f);
        snap.ScrollTo(0, true);
        Assert.Equal(0f, snap.HorizontalNormalizePositionByScreens, 0.001f);
        snap.ScrollTo(5, true);
        Assert.Equal(0, snap.CurrentScreen);
    }

    [Fact]
    public void Drag_IsRefused_WhileDisabledOrWhileAPageMoves()
    {
        using var rig = new ControlsRig();
        var snap = rig.Pages(5);
        snap.EnableDisableDrag(false);
        rig.Press(ControlsRig.Centre);
        rig.Move(new Vector2(-80f, 0f));
        rig.Release();
        rig.Test.Advance(snap.MoveSpeed + 0.1);
        Assert.Equal(0, snap.CurrentScreen);
        Assert.Equal(ControlsRig.PageX(0), snap.Content!.Transform.LocalPosition.X, 0.01f);

        snap.EnableDisableDrag(true);
        // The move to page 2 is still running when the finger comes down, so this swipe must
        // neither start a drag nor change the target.
        snap.ScrollTo(2, false);
        rig.Press(ControlsRig.Centre);
        rig.Move(new Vector2(-80f, 0f));
        Assert.False(snap.IsDrag);
        rig.Release();
        rig.Test.Advance(snap.MoveSpeed + 0.1);
        Assert.Equal(2, snap.CurrentScreen);
    }
}
