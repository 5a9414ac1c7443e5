/*
 * Checks the small reactions of three controls: the shrink of a clicked button, the on and off
 * objects of a toggle, and a parallax layer that follows its root. Each test builds its own
 * ControlsRig, places the control at the centre of the screen or sets positions directly, and lets
 * frames pass before it compares. AnimatedButton prepares the button for both click tests, and
 * ScaleComparer absorbs the small errors of animated scales.
 */
using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Xunit;

namespace Duskwater.Ironvale.Tests.Windows.Controls;

public class ControlFeedbackTests
{
    /// <summary>
    /// The count is returned as a function because the listener goes on raising the captured local
    /// after this method returns. The step lets the new components run a frame before the first
    /// tap.
    /// </summary>
    private static (Button Button, Func<int> Clicks) AnimatedButton(ControlsRig rig)
    {
        var rt = rig.Box(rig.Root.Transform, "Button", new Vector2(300f, 150f));
        var button = rt.GameObject.AddComponent<Button>();
        rt.GameObject.AddComponent<ButtonDefaultClickAnimation>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Test.Step();
        return (button, () => clicks);
    }

    [Fact]
    public void ClickAnimation_ShrinksAndSpringsBack_AndTheButtonStaysClickable()
    {
        using var rig = new ControlsRig();
        var (button, clicks) = AnimatedButton(rig);

        rig.Tap(ControlsRig.Centre);
        // Waits for the smallest scale instead of a fixed time, with a small margin for float
        // error and at most 30 frames.
        rig.Test.RunUntil(() => button.Transform.LocalScale.X <= 0.8001f, "the button shrinks to 80 %", 30);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), button.Transform.LocalScale, new ScaleComparer());
        rig.Test.Advance(0.25);
        Assert.Equal(Vector3.One, button.Transform.LocalScale, new ScaleComparer());

        rig.Tap(ControlsRig.Centre);
        rig.Test.Advance(0.45);
        rig.Tap(ControlsRig.Centre);
        Assert.Equal(3, clicks());
    }

    [Fact]
    public void ClickAnimation_StandsStill_WhileGameTimeIsPaused_AndSkipsDisabledButtons()
    {
        using var rig = new ControlsRig();
        var (button, clicks) = AnimatedButton(rig);

        rig.Runtime.Clock.TimeScale = 0f;
        rig.Tap(ControlsRig.Centre);
        // With the time scale at 0 the click still counts, but half a second of real time leaves
        // the scale untouched.
        rig.Test.Advance(0.5, realTime: true);
        Assert.Equal(1, clicks());
        Assert.Equal(Vector3.One, button.Transform.LocalScale, new ScaleComparer());

        rig.Runtime.Clock.TimeScale = 1f;
        // Lets an animation held back by the pause run out first; otherwise it could still change
        // the scale checked after the disabled tap.
        rig.Test.Advance(0.45);
        button.Interactable = false;
        rig.Tap(ControlsRig.Centre);
        rig.Test.Advance(0.1);
        Assert.Equal(Vector3.One, button.Transform.LocalScale, new ScaleComparer());
    }

    [Fact]
    public void Toggle_ShowsItsOnAndOffObjects_OnChangesOnly()
    {
        using var rig = new ControlsRig();
        var rt = rig.Box(rig.Root.Transform, "Toggle", new Vector2(200f, 100f));
        var toggle = rt.GameObject.AddComponent<UiCustomToggle>();
        var on = new GameObject(rig.Runtime, "On", rt.Transform);
        var off = new GameObject(rig.Runtime, "Off", rt.Transform);
        toggle.SetEnable(on);
        toggle.SetDisable(off);

        rig.Tap(ControlsRig.Centre);
        Assert.True(toggle.IsOn);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        // While inactive it does not listen, and becoming active does not refresh the objects.
        rt.GameObject.SetActive(false);
        toggle.IsOn = true;
        rt.GameObject.SetActive(true);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        // The toggle accepts a missing off object. The one it let go of is no longer switched and
        // keeps its active state.
        toggle.SetDisable(null);
        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
    }

    [Fact]
    public void Parallax_FollowsTheRootByItsShare_FromWhereItStarted()
    {
        using var rig = new ControlsRig();
        var root = new GameObject(rig.Runtime, "Root");
        root.Transform.Position = new Vector3(200f, 0f, 0f);
        var layer = new GameObject(rig.Runtime, "Layer");
        layer.Transform.Position = new Vector3(50f, 7f, 3f);
        var parallax = layer.AddComponent<ScrollSpanUiParallax>();
        parallax.Root = root.Transform;
        parallax.OffsetPercent = 0.5f;
        // The first step takes the starting positions, so the layer must not jump although the
        // root already stands at 200.
        rig.Test.Step();
        Assert.Equal(new Vector3(50f, 7f, 3f), layer.Transform.Position);

        // The root moves by -100 in x and half of that is passed on: 50 - 50 = 0. Its move of 40
        // in y is ignored, and the layer keeps its own y and z.
        root.Transform.Position = new Vector3(100f, 40f, 0f);
        rig.Test.Step();
        Assert.Equal(new Vector3(0f, 7f, 3f), layer.Transform.Position);

        parallax.Root = null;
        rig.Test.Step();
        Assert.True(rig.Test.Log.Contains("Not assigned root Layer"));
    }

    private sealed class ScaleComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        /// <summary>
        /// Values that count as equal must share a hash code, and nearly equal vectors would hash
        /// differently, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
