/*
 * Checks which object receives pointer input and which events follow from a press, move and
 * release. Tests lay out overlapping or nested rects in a fresh TestRuntime, send clicks and
 * gestures at points on a 540 by 960 screen, and look at click counts, event logs or scroll
 * positions. Together they cover picking the topmost target, passing events up to the nearest
 * handler, and deciding whether a movement is a click or a drag. The ScrollView helper builds the
 * scrolling hierarchy used here and by ControlTests, while the nested Recorder logs events in
 * order of arrival.
 */
using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class EventRoutingTests
{
    [Fact]
    public void TopmostTarget_WinsByCanvasOrderThenSiblingOrder()
    {
        using var t = new TestRuntime();
        // The front canvas is made first but sorts above the back one.
        var front = UiKit.Canvas(t, sortingOrder: 5, name: "Front");
        var back = UiKit.Canvas(t, sortingOrder: 2, name: "Back");
        var clicks = new List<string>();
        var under = UiKit.Button(back, "Under", Vector2.Zero, new Vector2(200, 200));
        var over = UiKit.Button(back, "Over", Vector2.Zero, new Vector2(200, 200));
        // Top covers Y 480 to 680 and the two buttons behind cover 380 to 580. All three overlap
        // at 560, but at 400 only the back pair does, so there sibling order alone decides.
        var top = UiKit.Button(front, "Top", new Vector2(0, 100), new Vector2(200, 200));
        foreach (var b in new[] { under, over, top })
            b.OnClick.AddListener(() => clicks.Add(b.Name));
        t.Step();

        UiKit.Click(t, new Vector2(270, 560));
        UiKit.Click(t, new Vector2(270, 400));
        // The later sibling is on top, so moving Over to the front of the list puts it beneath
        // Under.
        over.Transform.SetAsFirstSibling();
        UiKit.Click(t, new Vector2(270, 400));

        Assert.Equal(["Top", "Over", "Under"], clicks);
    }

    [Fact]
    public void Raycasts_SkipGroupsThatDoNotBlock_AndPointsOutsideAMask()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var clicks = new List<string>();
        var back = UiKit.Button(canvas, "Back", Vector2.Zero, new Vector2(400, 400));
        back.OnClick.AddListener(() => clicks.Add("Back"));
        // Lies above Back and covers it completely with an image, so a click reaches Back only if
        // this group is skipped.
        var glass = UiKit.Rect(canvas, "Glass", new Vector2(400, 400));
        glass.Add<Image>();
        glass.Add<CanvasGroup>().BlocksRaycasts = false;
        var masked = UiKit.Rect(canvas, "Window", new Vector2(100, 100));
        masked.Add<RectMask>();
        // Wide spans X 120 to 420, but its mask lets through only 220 to 320. The click at 270
        // therefore hits it, while the one at 390 is within its rectangle yet outside the mask and
        // falls through to Back.
        var wide = UiKit.Button(masked, "Wide", Vector2.Zero, new Vector2(300, 300));
        wide.OnClick.AddListener(() => clicks.Add("Wide"));
        t.Step();

        UiKit.Click(t, new Vector2(270, 480));
        UiKit.Click(t, new Vector2(270 + 120, 480));

        Assert.Equal(["Wide", "Back"], clicks);
    }

    [Fact]
    public void PressAndRelease_SendDownEnterUpClickExit_ToTheNearestHandlers()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var panel = UiKit.Rect(canvas, "Panel", new Vector2(300, 300));
        // The handlers sit on the panel, which has no image of its own; the icon is what the
        // pointer hits. Events must climb from the icon to its parent to be logged.
        var log = panel.Add<Recorder>();
        var icon = UiKit.Rect(panel, "Icon", new Vector2(50, 50));
        icon.Add<Image>();
        t.Step();

        UiKit.Click(t, new Vector2(270, 480));

        // The click comes after the release, and the pointer leaves only once the click has been
        // delivered.
        Assert.Equal(["enter", "down", "up", "click", "exit"], log.Events);
    }

    [Fact]
    public void DragBeyondTheThreshold_InAScrollView_CancelsTheButtonsClick()
    {
        using var t = new TestRuntime();
        var (_, scroll, content) = ScrollView(t, horizontal: false, vertical: true);
        var button = UiKit.Button(content, "Item", Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Step();
        var at = UiKit.ScreenCentre(button.GetComponent<RectTransform>()!);

        // Moving 4 pixels and back to 3 stays below the drag threshold, so the release still
        // counts as a click.
        UiKit.Gesture(t, at, at + new Vector2(0, 4), at + new Vector2(0, 3));
        Assert.Equal(1, clicks);

        // At 6 pixels the scroll view takes over as the drag handler. The button then gives up its
        // press, so it gets no click and returns to its normal state, although the pointer may
        // still be over it at the release.
        UiKit.Gesture(t, at, at + new Vector2(0, 6), at + new Vector2(0, 30), at + new Vector2(0, 60));
        Assert.Equal(1, clicks);
        Assert.NotEqual(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(Selectable.SelectionState.Normal, button.CurrentState);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void ButtonWithoutADragHandlerAbove_StillClicks_AfterALongMove()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var button = UiKit.Button(canvas, "Big", Vector2.Zero, new Vector2(400, 400));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Step();

        // With no drag handler above the button, distance does not matter, only where the pointer
        // is released. The button spans X 70 to 470: 350 is still on it and clicks, 520 is not.
        UiKit.Gesture(t, new Vector2(270, 480), new Vector2(300, 480), new Vector2(350, 480));
        UiKit.Gesture(t, new Vector2(270, 480), new Vector2(520, 480));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void NestedScrollView_HandsADragAcrossItsAxis_ToItsParent()
    {
        using var t = new TestRuntime();
        var (canvas, outer, outerContent) = ScrollView(t, horizontal: false, vertical: true);
        var innerRect = UiKit.Rect(outerContent, "Inner", new Vector2(400, 200));
        innerRect.Add<Image>();
        var inner = innerRect.Add<ScrollRect>();
        inner.Vertical = false;
        // No limits and no inertia, so the content moves exactly as far as the drag and the
        // distance checked at the end is not altered by edges or gliding.
        inner.Movement = ScrollRect.MovementType.Unrestricted;
        inner.Inertia = false;
        var innerContent = UiKit.Rect(innerRect, "InnerContent", new Vector2(1200, 200));
        inner.Content = innerContent;
        inner.ParentScroll = outer;
        t.Step();
        var at = UiKit.ScreenCentre(innerRect);

        // The movement is almost vertical, and the inner view scrolls only sideways, so the whole
        // gesture goes to the parent. The routing lasts for one gesture and must be off again
        // after the release.
        UiKit.Gesture(t, at, at + new Vector2(3, 20), at + new Vector2(3, 80));
        Assert.Equal(0f, innerContent.AnchoredPosition.X, 3);
        Assert.True(outerContent.AnchoredPosition.Y > 50f, $"outer moved {outerContent.AnchoredPosition.Y}");
        Assert.False(inner.IsRoutingToParent);

        // Stops any motion left from the first drag; otherwise the outer content could glide on
        // during the second one and spoil the comparison with the position stored here.
        outer.StopMovement();
        var outerBefore = outerContent.AnchoredPosition;
        // This time the movement runs along the inner view's own axis, so it keeps the drag: from
        // -20 to -90 makes -70.
        UiKit.Gesture(t, at, at + new Vector2(-20, 2), at + new Vector2(-90, 2));
        // The drag starts where it crossed the threshold.
        Assert.Equal(-70f, innerContent.AnchoredPosition.X, 1);
        Assert.Equal(outerBefore.Y, outerContent.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void NonInteractableButton_DoesNotClick_NorUnderADisabledGroup()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var button = UiKit.Button(canvas, "B", Vector2.Zero, new Vector2(200, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Step();

        button.Interactable = false;
        UiKit.Click(t, new Vector2(270, 480));
        // The button itself is enabled again before the group is switched off, so the second
        // refusal can come only from the group above it.
        button.Interactable = true;
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        UiKit.Click(t, new Vector2(270, 480));
        Assert.Equal(0, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentState);

        // Clears the last obstacle and shows that the same click works, so the zero before was not
        // due to a missed target.
        canvas.GetComponent<CanvasGroup>()!.Interactable = true;
        UiKit.Click(t, new Vector2(270, 480));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EventSystem_SendsNothing_WhileDisabled()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var button = UiKit.Button(canvas, "B", Vector2.Zero, new Vector2(200, 200));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Switched off before any input, and the click is aimed at the middle of the button, so
        // only the disabled event system can hold it back.
        t.Runtime.Ui.Events.Enabled = false;

        UiKit.Click(t, new Vector2(270, 480));

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Builds a 400 by 400 masked view around content 1200 high, which leaves 800 units of vertical
    /// travel. The image on the view catches drags where the content is empty. Movement is
    /// unrestricted and the content centred; callers that need edges or a top anchor set these
    /// themselves before stepping a frame.
    /// </summary>
    internal static (Canvas Canvas, ScrollRect Scroll, RectTransform Content) ScrollView(TestRuntime t, bool horizontal, bool vertical)
    {
        var canvas = UiKit.Canvas(t);
        var view = UiKit.Rect(canvas, "Scroll", new Vector2(400, 400));
        view.Add<Image>();
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var content = UiKit.Rect(view, "Content", new Vector2(400, 1200));
        scroll.Content = content;
        return (canvas, scroll, content);
    }

    /// <summary>
    /// Implements the handler interfaces on one component, so all five kinds of event end up in a
    /// single list and their relative order can be compared.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];
        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
        public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");
        public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
    }
}
