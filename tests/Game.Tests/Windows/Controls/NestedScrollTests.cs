/*
 * Checks which view receives a drag when scroll views are nested, when a separate element forwards
 * its drag, and when a button sits inside the scrolled content. Nested builds the shared tree, and
 * each test presses at a known point, moves in separate frames and compares how far the contents
 * travelled. In all of them the first move only starts the drag and does not scroll, so the
 * expected distances leave it out.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Controls;

public class NestedScrollTests
{
    /// <summary>A vertical outer list holding a horizontal-only strip across the middle of the screen.</summary>
    private static (ScrollRect Outer, UiCustomScrollRect Inner) Nested(ControlsRig rig)
    {
        // Both contents are much larger than their views, so the drags stay within the scroll
        // range. Inertia is off so that nothing glides on and the distances can be compared
        // directly.
        var outerView = rig.Box(rig.Root.Transform, "Outer", Vector2.Zero);
        outerView.StretchToParent();
        var outer = outerView.GameObject.AddComponent<ScrollRect>();
        outer.Horizontal = false;
        outer.Inertia = false;
        var outerContent = new GameObject(rig.Runtime, "OuterContent", outerView.Transform).AddComponent<RectTransform>();
        outerContent.SizeDelta = new Vector2(540f, 3000f);
        outer.Content = outerContent;

        var innerView = rig.Box(outerContent.Transform, "Inner", new Vector2(540f, 300f));
        var inner = innerView.GameObject.AddComponent<UiCustomScrollRect>();
        inner.Vertical = false;
        inner.Inertia = false;
        var innerContent = new GameObject(rig.Runtime, "InnerContent", innerView.Transform).AddComponent<RectTransform>();
        innerContent.SizeDelta = new Vector2(3000f, 300f);
        inner.Content = innerContent;
        inner.SetParentScroll(outer);
        return (outer, inner);
    }

    /// <summary>
    /// The larger component decides: (-100, -60) is mostly horizontal and goes to the inner strip,
    /// which moves -80, while the outer list stays put.
    /// </summary>
    [Theory]
    [InlineData(0f, -150f, true)]
    [InlineData(-150f, 0f, false)]
    [InlineData(-100f, -60f, false)]
    public void DragOnInnerStrip_GoesToTheViewThatScrollsItsAxis(float dx, float dy, bool toOuter)
    {
        using var rig = new ControlsRig();
        var (outer, inner) = Nested(rig);
        var outerStart = outer.Content!.AnchoredPosition;
        var innerStart = inner.Content!.AnchoredPosition;

        rig.Press(ControlsRig.Centre);
        // The first fifth of the drag settles the route and the other four fifths scroll, so a
        // drag of -150 moves the content by -120.
        rig.Move(new Vector2(dx, dy) * 0.2f);
        Assert.Equal(toOuter, inner.RouteToParent);
        rig.Move(new Vector2(dx, dy) * 0.8f);
        rig.Release();

        var outerMoved = outer.Content.AnchoredPosition.Y - outerStart.Y;
        var innerMoved = inner.Content.AnchoredPosition.X - innerStart.X;
        if (toOuter)
        {
            Assert.Equal(dy * 0.8f, outerMoved, 0.5f);
            Assert.Equal(0f, innerMoved, 0.01f);
        }
        else
        {
            Assert.Equal(dx * 0.8f, innerMoved, 0.5f);
            Assert.Equal(0f, outerMoved, 0.01f);
        }
        // The route lasts for one drag only; lifting the finger clears it.
        Assert.False(inner.RouteToParent);
    }

    [Fact]
    public void DragRedirect_MovesTheScrollView_FromAnElementOutsideIt()
    {
        using var rig = new ControlsRig();
        var (_, inner) = Nested(rig);
        var handle = rig.Box(rig.Root.Transform, "Handle", new Vector2(200f, 200f));
        // The strip reaches 150 above the centre and the handle starts at 200, so the press cannot
        // touch the strip itself.
        handle.AnchoredPosition = new Vector2(0f, 300f);
        handle.GameObject.AddComponent<UiCustomDragRedirect>().SetParentScroll(inner);
        var start = inner.Content!.AnchoredPosition.X;

        rig.Press(ControlsRig.Centre + new Vector2(0f, 300f));
        // The -20 begins the drag and only the following -100 scrolls.
        rig.Move(new Vector2(-20f, 0f));
        rig.Move(new Vector2(-100f, 0f));
        rig.Release();

        Assert.Equal(-100f, inner.Content.AnchoredPosition.X - start, 0.5f);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(120f, 0)]
    public void ButtonInScrollView_FiresOnlyWhenNotDragged(float drag, int clicks)
    {
        using var rig = new ControlsRig();
        var (_, inner) = Nested(rig);
        var rt = rig.Box(inner.Content!.Transform, "Button", new Vector2(200f, 200f));
        var button = rt.GameObject.AddComponent<UiCustomScrollRectButton>();
        button.SetParentScroll(inner);
        var fired = 0;
        button.OnClick.AddListener(() => fired++);
        var start = inner.Content.AnchoredPosition.X;

        rig.Press(ControlsRig.Centre);
        if (drag > 0f)
        {
            // Out and back, so the finger lifts over the button it pressed.
            rig.MoveSlowly(-drag);
            // MoveSlowly goes in steps of 40, and the first one starts the drag: of 120 pixels, 80
            // reach the content.
            Assert.Equal(-(drag - 40f), inner.Content.AnchoredPosition.X - start, 0.5f);
            rig.MoveSlowly(drag);
        }
        rig.Release();

        // The finger lifts over the button in both cases, so only the drag in between can keep the
        // click from firing.
        Assert.Equal(clicks, fired);
    }
}
