/*
 * Checks the easing curves as pure functions, then the tweens that apply them to rotations,
 * positions and UI components. The tween tests run in a headless runtime whose clock is moved by
 * hand, so a value halfway through a tween can be predicted exactly. Linear easing is set wherever
 * a halfway value is compared.
 */
using System.Numerics;
using Duskwater.Engine.Tweens;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Tweens;

public class EasingAndValueTests
{
    /// <summary>
    /// Taken from the enum itself, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_StartsAtZero_EndsAtOne_AndStaysNear(Ease ease)
    {
        // The ends are compared exactly: a tween must land on its target, not near it. In between,
        // the wide range leaves room for eases that overshoot.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        for (var i = 1; i < 100; i++)
            Assert.InRange(Easing.Evaluate(ease, i / 100f), -0.5f, 1.5f);
    }

    /// <summary>
    /// The expected values follow from the formulas: InOutQuad at 0.25 is 2 x 0.25² = 0.125, and
    /// InSine at 0.5 is 1 - cos 45° = 0.29289.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    public void Ease_HasItsShape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void OvershootingEases_PassTheEnd(Ease ease)
    {
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(ease, i / 100f) > 1.02f);
    }

    /// <summary>
    /// Fast takes the shorter way: 350 to 10 is 20 degrees forward, passing 360, which counts as 0.
    /// FastBeyond360 turns the full amount, so 0 to 720 is at 360 halfway.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 0f)]
    [InlineData(RotateMode.Fast, 10f, 350f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 180f, 90f)]
    public void Rotation_TakesTheWayItsModeSays(RotateMode mode, float from, float to, float halfway)
    {
        using var t = new TestRuntime();
        var tr = new GameObject(t.Runtime, "Wheel").Transform;
        tr.LocalEulerAngles = new Vector3(0, 0, from);
        float? seenAtHalf = null;
        tr.TweenLocalRotate(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        t.Advance(0.5);
        seenAtHalf = tr.LocalEulerAngles.Z;
        t.Advance(0.6);

        Assert.Equal(halfway, seenAtHalf!.Value % 360f, 0);
        // The end angle is compared after wrapping, as a turn to 720 finishes at 0.
        Assert.Equal(Mathf.Wrap360(to), tr.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Shake_StaysWithinItsStrength_AndEndsWhereItStarted()
    {
        using var t = new TestRuntime();
        var tr = new GameObject(t.Runtime, "Text").Transform;
        tr.LocalPosition = new Vector3(5, 5, 1);
        tr.TweenShakePosition(0.3f, 20f, 20, 90f, fadeOut: false);
        var moved = false;
        // 0.3 seconds is 18 frames at 60 a second, so these 17 all fall within the shake. Without
        // fading the limit of 20 stays the same throughout; the extra 0.01 allows for float error.
        for (var i = 0; i < 17; i++)
        {
            t.Step();
            var d = tr.LocalPosition - new Vector3(5, 5, 1);
            Assert.Equal(0f, d.Z);
            Assert.True(d.Length() <= 20.01f, $"offset {d}");
            moved |= d.Length() > 1f;
        }
        t.Step(5);

        Assert.True(moved);
        Assert.Equal(new Vector3(5, 5, 1), tr.LocalPosition);
    }

    [Fact]
    public void UiTweens_MoveAnchorsResizeAndFade()
    {
        using var t = new TestRuntime();
        var go = new GameObject(t.Runtime, "Panel");
        var rt = go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        rt.TweenAnchorPos(new Vector2(100, -50), 1f).SetEase(Ease.Linear);
        rt.TweenSizeDelta(new Vector2(300, 300), 1f).SetEase(Ease.Linear);
        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0.5f, 1f).SetEase(Ease.Linear).SetRealtime();
        t.Runtime.Clock.TimeScale = 1f;

        t.Advance(0.5);
        Assert.Equal(new Vector2(50, -25), rt.AnchoredPosition);
        Assert.Equal(200f, rt.SizeDelta.X, 1);
        Assert.Equal(0.5f, image.Color.A, 2);
        Assert.Equal(0.75f, group.Alpha, 2);

        // Kills the image's fade alone. The group's fade, on the same GameObject, must run on to
        // 0.5 while the image stays where it was stopped.
        Assert.Equal(1, image.KillTweens());
        t.Advance(1);
        Assert.Equal(0.5f, image.Color.A, 2);
        Assert.Equal(0.5f, group.Alpha, 2);
    }
}
