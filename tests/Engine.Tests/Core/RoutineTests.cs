/*
 * Checks when routines and delayed calls start, resume and stop. Each test builds its own
 * TestRuntime, starts routines on a Host component and then moves time by hand with Step or
 * Advance, so nothing runs between those calls. The routine bodies set flags, count ticks or list
 * their steps, and the assertions compare these with the frames or seconds that have passed.
 */
using System.Collections;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The body runs to its yield when started, so done is called only once the scheduler has seen
    /// the wait end.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void GameTimeWait_StandsStillAtScaleZero_WhileRealTimeWaitGoesOn()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        bool game = false, real = false;
        host.StartRoutine(WaitThen(new WaitForSeconds(0.5f), () => game = true));
        host.StartRoutine(WaitThen(new WaitForSecondsRealtime(0.5f), () => real = true));
        t.Runtime.Clock.TimeScale = 0f;
        // Game time stands still at scale zero, so the advance has to be measured in real time.
        t.Advance(1.0, realTime: true);
        Assert.True(real);
        Assert.False(game);
        t.Runtime.Clock.TimeScale = 1f;
        // None of the paused second counts towards the game wait: it still needs its full 0.5
        // seconds, which 0.6 covers.
        t.Advance(0.6);
        Assert.True(game);
    }

    [Fact]
    public void Routine_RunsToFirstYieldAtOnce_AndResumesNextFrameAfterNull()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(t.Runtime.Clock.FrameCount);
            yield return null;
            steps.Add(t.Runtime.Clock.FrameCount);
        }
        host.StartRoutine(Body());
        // No frame has been stepped yet, so the entry 0 shows that the body ran inside
        // StartRoutine.
        Assert.Equal([0], steps);
        t.Step();
        Assert.Equal([0, 1], steps);
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAnother_CompleteInOrder()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner start");
            yield return new WaitForSeconds(0.1f);
            order.Add("inner end");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this routine, while yielding the handle
            // from StartRoutine, further down, waits for a separate one. Both must hold Outer back
            // until Inner has ended.
            yield return Inner();
            order.Add("outer after nested");
            var other = host.StartRoutine(Inner());
            yield return other;
            order.Add("outer after waiting");
        }
        host.StartRoutine(Outer());
        // The two waits of 0.1 seconds follow one another, so 0.5 leaves room for the frames
        // between them.
        t.Advance(0.5);
        Assert.Equal(["inner start", "inner end", "outer after nested", "inner start", "inner end", "outer after waiting"], order);
    }

    [Fact]
    public void WaitUntilAndPhysicsStepAndEndOfFrame_Resume()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        var flag = false;
        bool until = false, step = false, end = false;
        host.StartRoutine(WaitThen(new WaitUntil(() => flag), () => until = true));
        host.StartRoutine(WaitThen(new WaitForPhysicsStep(), () => step = true));
        host.StartRoutine(WaitThen(new WaitForEndOfFrame(), () => end = true));
        // The condition is still false over all three frames, while the other two waits need no
        // more than these to end.
        t.Step(3);
        Assert.False(until);
        Assert.True(step);
        Assert.True(end);
        flag = true;
        t.Step();
        Assert.True(until);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_StopWhenOwnerIsDeactivatedOrDestroyed(bool destroy)
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        var ticks = 0;
        IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = host.StartRoutine(Body());
        t.Step(2);
        if (destroy)
            t.Runtime.DestroyImmediate(host.GameObject);
        else
            host.GameObject.SetActive(false);
        // The body never ends by itself, so IsDone below can only come from the owner's change. By
        // now it has ticked three times: once at the start and once in each of two frames.
        var before = ticks;
        t.Step(3);
        Assert.Equal(before, ticks);
        Assert.True(routine.IsDone);
    }

    /// <summary>Counts the steps of the routines it runs: one at the start and one a frame after, as many as asked.</summary>
    private sealed class Ticker
    {
        public int Ticks;

        public IEnumerator Run(int steps = int.MaxValue)
        {
            for (var i = 0; i < steps; i++)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void RestartRoutine_ReusesAnEndedRoutine_WhetherStoppedOrRunOut_AndStepsItOncePerFrame()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        var ticker = new Ticker();
        var first = host.StartRoutine(ticker.Run(1));
        // Run(1) ticks at the start and is then held at its yield; this step lets it leave the
        // loop and end.
        t.Step();
        Assert.True(first.IsDone);

        // Run out, then restarted: it runs to its first yield at once, then one step a frame.
        ticker.Ticks = 0;
        var again = host.RestartRoutine(first, ticker.Run(10));
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        t.Step(2);
        // One tick from the restart itself and one for each of the two frames.
        Assert.Equal(3, ticker.Ticks);

        // Stopped in the middle and restarted in the same frame, while the scheduler still lists it.
        host.StopRoutine(again);
        ticker.Ticks = 0;
        Assert.Same(first, host.RestartRoutine(again, ticker.Run(10)));
        // The restart must take over the entry still in the list. A second entry would step the
        // routine twice a frame and give 1 + 2 * 3 = 7 ticks below instead of 4.
        Assert.Equal(1, t.Runtime.Routines.Count);
        t.Step(3);
        Assert.Equal(4, ticker.Ticks);
    }

    [Fact]
    public void RestartRoutine_OfARunningRoutine_StartsANewOne_AndTheOwnerStillStopsBoth()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        var ticker = new Ticker();
        var running = host.StartRoutine(ticker.Run());
        var other = host.RestartRoutine(running, ticker.Run());
        // A routine still running is not taken over: the caller gets a new one and the old one
        // goes on, so both have to stop with the owner.
        Assert.NotSame(running, other);

        host.GameObject.SetActive(false);
        // Both routines ticked when they were started, so the count is cleared after the
        // deactivation to show later ticks only.
        ticker.Ticks = 0;
        t.Step(2);
        Assert.Equal(0, ticker.Ticks);
        Assert.True(running.IsDone && other.IsDone);

        // Reused after its owner stopped it, it is the owner's again: a second deactivation stops it too.
        host.GameObject.SetActive(true);
        Assert.Same(running, host.RestartRoutine(running, ticker.Run()));
        host.GameObject.SetActive(false);
        ticker.Ticks = 0;
        t.Step(2);
        Assert.Equal(0, ticker.Ticks);
    }

    [Fact]
    public void StopRoutine_StopsOnlyThatOne()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        bool a = false, b = false;
        // Yielding null waits for the next frame, so both routines would finish in the step below;
        // the stop comes before it.
        var ra = host.StartRoutine(WaitThen(null!, () => a = true));
        host.StartRoutine(WaitThen(null!, () => b = true));
        host.StopRoutine(ra);
        t.Step();
        Assert.False(a);
        Assert.True(b);
    }

    [Fact]
    public void DelayedCall_RunsOnce_AndCancelKeepsItFromRunning()
    {
        using var t = new TestRuntime();
        var ran = 0;
        var cancelledRan = false;
        t.Runtime.Delay(0.2f, () => ran++);
        var cancelled = t.Runtime.Delay(0.2f, () => cancelledRan = true);
        cancelled.Cancel();
        // Well past the 0.2 seconds, so a call that repeated would be counted more than once.
        t.Advance(1.0);
        Assert.Equal(1, ran);
        Assert.False(cancelledRan);
    }

    [Fact]
    public void ComponentInvoke_IsCancelledWhenTheComponentIsDestroyed()
    {
        using var t = new TestRuntime();
        var host = new GameObject("h").AddComponent<Host>();
        var ran = false;
        host.Invoke(() => ran = true, 0.5f);
        t.Runtime.DestroyImmediate(host.GameObject);
        // The time of the call has to pass after the destroy, or the flag would be false in any
        // case.
        t.Advance(1.0);
        Assert.False(ran);
    }

    [Fact]
    public void RealTimeDelay_RunsWhilePaused()
    {
        using var t = new TestRuntime();
        var ran = false;
        t.Runtime.Clock.TimeScale = 0f;
        t.Runtime.Delay(0.3f, () => ran = true, realTime: true);
        t.Advance(0.5, realTime: true);
        Assert.True(ran);
    }
}
