/*
 * Checks when a single tween starts, moves, completes and stops: time scale, real time, loops,
 * delay, killing, destroyed targets and failing callbacks. Most tests tween a plain number from 0
 * to 10 in one second with linear easing, so the value is ten times the elapsed seconds. Step
 * counts frames, 60 to a second, while Advance takes seconds. Completion is counted rather than
 * flagged, so a callback that runs twice is noticed.
 */
using System.Numerics;
using Duskwater.Engine.Tweens;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Tweens;

public class TweenTimingTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// The getter is read when the tween starts and the setter is called as it moves. The two
    /// lambdas name no owner, so tests that kill by target have to set one themselves.
    /// </summary>
    private static Tweener<float> Linear(TestRuntime t, Box box, float end, float duration) =>
        t.Runtime.Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Tween_ReachesItsEndOnTime_ThenCompletesOnceAndIsRemoved()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var completed = 0;
        var tween = Linear(t, box, 10f, 1f).OnComplete(() => completed++);

        t.Step(30);
        Assert.Equal(5f, box.Value, 2);
        Assert.True(tween.IsPlaying);
        // 61 frames in all, one more than a second, so that rounding in the frame times cannot
        // leave the tween just short of its end.
        t.Step(31);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
        t.Step(10);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void GameTimeTween_StopsAtScaleZero_RealTimeTweenDoesNot(bool realtime, float expected)
    {
        using var t = new TestRuntime();
        var box = new Box();
        Linear(t, box, 10f, 1f).SetRealtime(realtime);
        t.Runtime.Clock.TimeScale = 0f;

        // Half a second of real time passes while game time stands still: the real-time tween
        // reaches 5, the other does not move.
        t.Step(30);

        Assert.Equal(expected, box.Value, 2);
    }

    [Fact]
    public void GameTimeTween_FollowsTheTimeScale()
    {
        using var t = new TestRuntime();
        var box = new Box();
        Linear(t, box, 10f, 1f);
        t.Runtime.Clock.TimeScale = 0.5f;

        // 60 frames at half speed are half a second of game time.
        t.Step(60);

        Assert.Equal(5f, box.Value, 2);
    }

    /// <summary>
    /// At 1.75 seconds the second pass is three quarters done: Yoyo is on its way down at 2.5,
    /// Restart on its way up at 7.5. Two Yoyo passes end back at 0, three end at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 3, new float[] { 5f, 5f, 2.5f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new float[] { 5f, 5f, 2.5f, 0f, 0f })]
    [InlineData(LoopType.Restart, 3, new float[] { 5f, 5f, 7.5f, 5f, 10f })]
    public void Loops_RepeatForwardOrBackAndForth(LoopType type, int loops, float[] expected)
    {
        using var t = new TestRuntime();
        var box = new Box();
        var completed = 0;
        Linear(t, box, 10f, 1f).SetLoops(loops, type).OnComplete(() => completed++);
        var seen = new List<float>();
        foreach (var time in new[] { 0.5, 1.5, 1.75, 2.5, 3.5 })
        {
            // Advances by the difference to the clock's present time, so overshoot from whole
            // frames does not add up from one sample to the next.
            t.Advance(time - t.Runtime.Clock.Time);
            seen.Add(box.Value);
        }

        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], seen[i], 1);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void EndlessLoop_NeverCompletes_UntilKilledWithCompletion()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var completed = 0;
        var tween = Linear(t, box, 10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // Seven passes are over and the eighth runs backwards, so halfway through it the value is
        // 5.
        t.Advance(7.5);
        Assert.Equal(0, completed);
        Assert.Equal(5f, box.Value, 1);

        // Completing an endless loop puts the value at the tween's end, 10, although the current
        // pass was heading back to 0.
        tween.Kill(complete: true);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_WithoutCompleting_LeavesTheValueAndSkipsTheCallback()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var completed = 0;
        var tween = Linear(t, box, 10f, 1f).OnComplete(() => completed++);
        t.Step(15);
        var at = box.Value;

        tween.Kill();
        t.Step(60);

        Assert.Equal(at, box.Value);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillByTarget_StopsOnlyThatTargetsTweens_OptionallyCompleting()
    {
        using var t = new TestRuntime();
        var a = new Box();
        var b = new Box();
        Linear(t, a, 10f, 1f).SetTarget(a);
        Linear(t, a, 10f, 2f).SetTarget(a);
        Linear(t, b, 10f, 1f).SetTarget(b);
        t.Step(6);

        // Both tweens on the first box count, and the two second one is also brought to its end at
        // once. The second box's tween goes on.
        Assert.Equal(2, t.Runtime.Tweens.Kill(a, complete: true));
        Assert.Equal(10f, a.Value);
        Assert.False(t.Runtime.Tweens.IsTweening(a));
        Assert.True(t.Runtime.Tweens.IsTweening(b));
    }

    [Fact]
    public void Delay_HoldsTheTween_AndTheStartValueIsReadWhenItStarts()
    {
        using var t = new TestRuntime();
        var box = new Box { Value = 1f };
        var starts = 0;
        var tween = Linear(t, box, 11f, 1f).SetDelay(0.5f).OnStart(() => starts++);
        t.Advance(0.25);
        Assert.Equal(1f, box.Value);
        Assert.Equal(0, starts);
        // Changed during the delay, to tell when the start value is read. Half a second after the
        // start the value is 3 + (11 - 3) / 2 = 7; a start read at creation would give 6.
        box.Value = 3f;

        t.Advance(0.75);

        Assert.Equal(1, starts);
        Assert.Equal(3f, tween.StartValue);
        Assert.Equal(7f, box.Value, 1);
    }

    [Fact]
    public void Relative_EndIsAnOffsetFromTheStart()
    {
        using var t = new TestRuntime();
        var box = new Box { Value = 4f };
        // Relative makes the end 4 + 3 = 7; taken as an absolute end it would be 3.
        Linear(t, box, 3f, 0.5f).SetRelative();

        t.Advance(1);

        Assert.Equal(7f, box.Value);
    }

    [Fact]
    public void DestroyedTarget_EndsTheTweenQuietly()
    {
        using var t = new TestRuntime();
        var go = new GameObject(t.Runtime, "Mover");
        var completed = 0;
        var tween = go.Transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        t.Step(10);

        t.Runtime.Destroy(go);
        // Long past the tween's one second, so a completion that still fired late would be
        // counted.
        t.Step(100);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void FailingCallback_IsLogged_AndOnlyThatTweenStops()
    {
        using var t = new TestRuntime();
        t.Log.ExpectError("boom");
        var a = new Box();
        var b = new Box();
        // Made before the healthy tween, so an exception that escaped its update could cut the
        // other one's short.
        var bad = Linear(t, a, 10f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Linear(t, b, 10f, 1f);

        t.Step(60);

        Assert.False(bad.IsActive);
        Assert.Equal(10f, b.Value, 2);
        Assert.Contains(t.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void TweenMadeInACallback_StartsOnTheNextFrame()
    {
        using var t = new TestRuntime();
        var a = new Box();
        var b = new Box();
        Linear(t, a, 1f, 0.1f).OnComplete(() => Linear(t, b, 10f, 1f));

        // The first tween ends here and its callback creates the second, which must not move yet.
        // Six frames later that one has run 0.1 of its second and stands at 1.
        t.Advance(0.1);
        Assert.Equal(0f, b.Value);
        t.Step(6);
        Assert.Equal(1f, b.Value, 1);
    }
}
