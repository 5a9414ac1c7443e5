/*
 * Checks that a tween which has ended, by finishing or by being killed, can be played again with a
 * new end and duration, and that a running one refuses. The tests change a plain number through a
 * getter and a setter, so no scene object is involved, and step the runtime frame by frame at 60
 * frames a second.
 */
using Duskwater.Engine.Tweens;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Tweens;

public class TweenRestartTests
{
    private sealed class Box
    {
        public float Value;
    }

    private static Tweener<float> Linear(TestRuntime t, Box box, float end, float duration) =>
        t.Runtime.Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEndedTween_PlaysAgainFromWhereTheValueIs_WithItsEaseAndCallbacks(bool killed)
    {
        using var t = new TestRuntime();
        var box = new Box();
        var completed = 0;
        var tween = Linear(t, box, 10f, 1f).OnComplete(() => completed++);
        // 30 frames stop the one second tween halfway, near 5; 70 frames let it finish at 10 and
        // call back once.
        t.Step(killed ? 30 : 70);
        if (killed)
            tween.Kill();
        var from = box.Value;

        Assert.Same(tween, tween.Restart(-10f, 0.5f));
        t.Step(15);
        // 15 frames are half of the new 0.5 seconds. From 10 the value is then 0, from 5 it is
        // -2.5; the even pace shows that the linear ease was kept.
        Assert.Equal(from + (-10f - from) / 2f, box.Value, 2);
        t.Step(20);

        Assert.Equal(-10f, box.Value);
        Assert.Equal(killed ? 1 : 2, completed);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
    }

    /// <summary>
    /// A tween played again during the tweens' pass (from another one's completion) waits for the next
    /// frame, as a new tween would, though it is listed after the one whose callback replayed it.
    /// </summary>
    [Fact]
    public void ATweenPlayedAgainDuringThePass_StartsOnTheNextFrame()
    {
        using var t = new TestRuntime();
        var boxA = new Box();
        var boxB = new Box();
        var a = Linear(t, boxA, 1f, 0.05f);
        var b = Linear(t, boxB, 100f, 10f);
        a.OnComplete(() =>
        {
            b.Kill();
            b.Restart(-100f, 10f);
        });
        // The limit of 100 keeps a tween that fails to complete from hanging the test. The loop
        // ends on the very frame whose pass replayed the other tween.
        for (var i = 0; i < 100 && !a.IsComplete; i++)
            t.Step();
        Assert.True(a.IsComplete);
        var held = boxB.Value;

        Assert.False(b.HasStarted);
        Assert.Equal(held, boxB.Value);
        t.Step();
        Assert.True(b.HasStarted);
        Assert.True(boxB.Value < held);
    }

    [Fact]
    public void ARunningTween_CannotBePlayedAgain()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var tween = Linear(t, box, 10f, 1f);
        t.Step(5);

        Assert.Throws<InvalidOperationException>(() => tween.Restart(0f, 1f));
    }
}
