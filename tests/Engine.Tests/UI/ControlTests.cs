/*
 * Drives buttons, toggles, sliders, scroll views and dropdowns by simulated pointer input and
 * checks their values, events and looks. Each test builds its controls in a fresh TestRuntime,
 * steps a frame in which they settle, then sends presses, clicks or gestures at screen points
 * computed from the layout on a 540 by 960 screen. Listeners gather changes in a local list, so
 * the tests can check order and number of notifications as well as the final state. The scroll
 * view tests take their hierarchy from EventRoutingTests.ScrollView and re-anchor its content to
 * the top.
 */
using System.Numerics;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Builds an 80 by 80 toggle with a smaller image as its check mark. The background image gives
    /// the pointer something to hit, and the check mark is the graphic whose alpha shows the state.
    /// A null group leaves the toggle independent.
    /// </summary>
    private static Toggle MakeToggle(Canvas canvas, string name, Vector2 at, ToggleGroup? group)
    {
        var rt = UiKit.Rect(canvas, name, new Vector2(80, 80), at);
        rt.Add<Image>();
        var toggle = rt.Add<Toggle>();
        var check = UiKit.Rect(rt, "Check", new Vector2(40, 40)).Add<Image>();
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void Button_TintsWhilePressed_FadingOnRealTime()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var button = UiKit.Button(canvas, "B", Vector2.Zero, new Vector2(200, 200));
        var image = button.GetComponent<Image>()!;
        // Game time stands still for the whole test, so the tint can only reach its target if the
        // fade runs on real time.
        t.Runtime.Clock.TimeScale = 0f;
        t.Step();
        Assert.Equal(Color.White, image.Tint);

        t.Input.PointerDown(new Vector2(270, 480));
        // Twelve frames give the fade time to finish; the comparison with the pressed colour is
        // exact, so a fade still under way would fail it.
        t.Step(12);
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.Colors.Pressed, image.Tint);

        t.Input.PointerUp();
        t.Step(12);
        Assert.Equal(Color.White, image.Tint);
    }

    [Fact]
    public void ScaleTransition_ShrinksThePressedTarget_AndRestoresIt()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var button = UiKit.Button(canvas, "B", Vector2.Zero, new Vector2(200, 200));
        button.Transition = Selectable.TransitionType.Scale;
        button.PressedScale = 0.9f;
        // The starting scale is deliberately not 1: the pressed scale multiplies it, 2 * 0.9 =
        // 1.8, and the release must bring back 2. A control that wrote absolute scales would fail
        // here.
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        t.Step();

        t.Input.PointerDown(new Vector2(270, 480));
        t.Step(12);
        Assert.Equal(new Vector3(1.8f, 1.8f, 0.9f), button.Transform.LocalScale);
        // The scale transition takes the place of the tint, so the colour stays untouched during
        // the press.
        Assert.Equal(Color.White, button.GetComponent<Image>()!.Tint);

        t.Input.PointerUp();
        t.Step(12);
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
    }

    [Fact]
    public void ToggleGroup_KeepsExactlyOneOn_WhenSwitchingOffIsRefused()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new[] { MakeToggle(canvas, "A", new Vector2(-100, 0), group), MakeToggle(canvas, "B", Vector2.Zero, group), MakeToggle(canvas, "C", new Vector2(100, 0), group) };
        var changes = new List<string>();
        foreach (var x in toggles)
            x.OnValueChanged.AddListener(on => changes.Add($"{x.Name}:{on}"));
        // No toggle is switched on by the test; the group, which does not allow all to be off, has
        // the first one on after this frame. Whatever was reported on the way is cleared so that
        // the list below holds only the effects of clicks.
        t.Step();
        Assert.Equal([true, false, false], toggles.Select(x => x.IsOn));
        changes.Clear();

        // The point is the centre of C, 100 right of the middle. The old toggle reports off before
        // the new one reports on, and listeners may depend on that order.
        UiKit.Click(t, new Vector2(370, 480));
        Assert.Equal([false, false, true], toggles.Select(x => x.IsOn));
        Assert.Equal(["A:False", "C:True"], changes);
        Assert.Equal(0f, toggles[0].Graphic!.Tint.A);
        Assert.Equal(1f, toggles[2].Graphic!.Tint.A);

        // A click on the toggle that is already on is refused without a notification, so the count
        // stays at two.
        UiKit.Click(t, new Vector2(370, 480));
        Assert.True(toggles[2].IsOn);
        Assert.Equal(2, changes.Count);

        group.AllowSwitchOff = true;
        UiKit.Click(t, new Vector2(370, 480));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_TakesTheValueUnderThePointer_AndMovesItsFillAndHandle()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var rt = UiKit.Rect(canvas, "Slider", new Vector2(400, 40));
        rt.Add<Image>();
        var area = UiKit.Rect(rt, "Fill Area", Vector2.Zero);
        area.StretchToParent();
        var fill = UiKit.Rect(area, "Fill", Vector2.Zero);
        fill.Add<Image>();
        var handle = UiKit.Rect(area, "Handle", new Vector2(30, 0));
        // The slider is 400 wide and centred at X 270, so its left edge is at 70 and each 40
        // pixels are worth one unit of the range from 10 to 20.
        var slider = rt.Add<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 10;
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        t.Step();

        // 120 of 400 gives 13. 300 of 400 gives 17.5, which whole numbers round to 18. 900 lies
        // far past the end and is clamped to 20. The release adds no fourth value.
        UiKit.Gesture(t, new Vector2(70 + 120, 480), new Vector2(70 + 300, 480), new Vector2(70 + 900, 480));

        Assert.Equal([13f, 18f, 20f], values);
        Assert.Equal(20f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(1f, handle.AnchorMin.X);
        // The silent setter still has to move the visuals: 15 is halfway between 10 and 20, so the
        // fill ends at 0.5 while the list of values does not grow.
        slider.SetValueWithoutNotify(15f);
        Assert.Equal(0.5f, fill.AnchorMax.X);
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void ScrollView_SpringsBackPastItsEdge_OnRealTime()
    {
        using var t = new TestRuntime();
        var (_, scroll, content) = EventRoutingTests.ScrollView(t, horizontal: false, vertical: true);
        scroll.Movement = ScrollRect.MovementType.Elastic;
        // With pivot and anchor both at the top, an anchored Y of 0 means scrolled to the top, and
        // scrolling down makes it grow. The numbers in this test depend on that.
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        t.Runtime.Clock.TimeScale = 0f;
        t.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Pull the top edge down; the rubber band lets it go less than the finger.
        UiKit.Gesture(t, new Vector2(270, 480), new Vector2(270, 470), new Vector2(270, 370));
        Assert.True(content.AnchoredPosition.Y < -5f && content.AnchoredPosition.Y > -100f, $"pulled to {content.AnchoredPosition.Y}");

        // The spring has to work while the time scale is 0, or the content would stay where it was
        // pulled.
        t.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ScrollView_GlidesAfterAFling_AndStops()
    {
        using var t = new TestRuntime();
        var (_, scroll, content) = EventRoutingTests.ScrollView(t, horizontal: false, vertical: true);
        scroll.Movement = ScrollRect.MovementType.Clamped;
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        t.Step();

        // An upward drag moves the content up, away from the top edge, so there is room to glide.
        // The position right after release is the mark that the glide must pass.
        UiKit.Gesture(t, new Vector2(270, 400), new Vector2(270, 420), new Vector2(270, 460), new Vector2(270, 500));
        var released = content.AnchoredPosition.Y;
        t.Step(5);
        Assert.True(content.AnchoredPosition.Y > released + 1f);
        t.Step(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The content is 1200 high in a 400 high view, which leaves 800 units to scroll.
        Assert.InRange(content.AnchoredPosition.Y, 0f, 800f);

        // Normalized position runs from 1 at the top to 0 at the bottom, against the anchored Y: 0
        // gives 800, and 0.25 gives 800 * 0.75 = 600.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Dropdown_OpensItsList_AndAPickSetsTheValueAndCloses()
    {
        using var t = new TestRuntime();
        var canvas = UiKit.Canvas(t);
        var rt = UiKit.Rect(canvas, "Language", new Vector2(300, 60), new Vector2(0, 200));
        rt.Add<Image>();
        var caption = UiKit.Rect(rt, "Label", Vector2.Zero);
        caption.StretchToParent();
        var dropdown = rt.Add<Dropdown>();
        dropdown.CaptionText = caption.Add<UiText>();
        dropdown.ItemHeight = 50;
        dropdown.AddOptions(["English", "Русский", "Deutsch"]);
        var picked = new List<int>();
        // Added after the options, so the list records only what happens from here on; the caption
        // must show the first option without any pick.
        dropdown.OnValueChanged.AddListener(picked.Add);
        t.Step();
        Assert.Equal("English", dropdown.CaptionText.Text);

        // The control is 60 high around Y 680, so its lower edge, from which the list hangs, is at
        // 650. With items 50 high, the second covers 50 to 100 below that edge.
        UiKit.Click(t, new Vector2(270, 680));
        Assert.True(dropdown.IsExpanded);
        // The list hangs below the caption: the second item's middle is 75 units down.
        UiKit.Click(t, new Vector2(200, 650 - 75));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], picked);
        Assert.Equal("Русский", dropdown.CaptionText.Text);

        UiKit.Click(t, new Vector2(270, 680));
        Assert.True(dropdown.IsExpanded);
        // A click far from both caption and list closes it and counts as no pick, so the recorded
        // values stay as they were.
        UiKit.Click(t, new Vector2(20, 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], picked);
    }
}
