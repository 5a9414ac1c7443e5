/*
 * Checks how a ThreadWorker runs work away from the main thread and reports back on it.
 * ThreadHelper.StartAsync makes a worker and starts its first run; Initialize starts a further run
 * on the same worker. The work may end at any moment, but the callback waits for the next step of
 * the runtime, so tests first wait in real time and then step. Gates hold the work open where a
 * test needs a time-out, a cancel or a scene change in the middle of a run. With WorkerFrameOffset
 * set, the work itself runs on the main thread at a fixed frame.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public sealed class ThreadWorkerTests : IDisposable
{
    /// <summary>
    /// Also limits the waits inside the work, so a failed test does not leave a pool thread blocked
    /// for good.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(10);

    private readonly TestRuntime _test = new();
    /// <summary>
    /// Filled without a lock, since callbacks are expected on the main thread; the thread id kept
    /// with each call lets a test check that.
    /// </summary>
    private readonly List<(bool IsError, int Thread)> _calls = [];
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public void Dispose() => _test.Dispose();

    private void Record(bool isError) => _calls.Add((isError, Environment.CurrentManagedThreadId));

    // The manual clock only moves when the test steps it, so wait for the thread in real time first.
    private static void WaitUntilComplete(ThreadWorker worker) =>
        Assert.True(SpinWait.SpinUntil(() => worker.IsComplete, _patience), "the work did not finish");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Run_CallsBackOnceOnTheMainThread_OnTheFrameAfterTheWorkEnded(bool throws)
    {
        var ran = 0;
        // The last two arguments are the time-out in seconds and whether the worker is made for
        // one run and destroyed after it.
        var worker = ThreadHelper.StartAsync(() =>
        {
            Interlocked.Increment(ref ran);
            if (throws)
                throw new InvalidOperationException("work failed");
        }, Record, 1, false);

        Assert.Equal("ThreadWorker", worker.GameObject.Name);
        Assert.True(worker.IsWork);
        Assert.Empty(_calls);

        WaitUntilComplete(worker);
        // The work has ended, yet nothing may be called before a frame is stepped.
        Assert.Empty(_calls);
        _test.Step();

        var call = Assert.Single(_calls);
        Assert.Equal(throws, call.IsError);
        Assert.Equal(_mainThread, call.Thread);
        Assert.Equal(1, ran);

        // More frames must not repeat the callback. The flags are back to false because this
        // worker is kept for another run.
        _test.Step(5);
        Assert.Single(_calls);
        Assert.False(worker.IsWork);
        Assert.False(worker.IsComplete);
        Assert.False(worker.IsError);
        Assert.True(EngineObject.IsAlive(worker.GameObject));
    }

    [Fact]
    public void Run_DestroysItsObject_WhenMadeForOneRun()
    {
        var worker = ThreadHelper.StartAsync(() => { }, Record, 1, true);
        WaitUntilComplete(worker);
        _test.Step();

        Assert.Single(_calls);
        Assert.True(worker.IsDestroyed);
        Assert.False(EngineObject.IsAlive(worker.GameObject));
    }

    [Fact]
    public void TimeOut_SetsErrorAndCancelled_WithoutCallback_AndTheLateResultChangesNothing()
    {
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        using var finished = new ManualResetEventSlim();
        var worker = ThreadHelper.StartAsync(() =>
        {
            started.Set();
            gate.Wait(_patience);
            finished.Set();
        }, Record, 1, true);
        // Releasing the run's handle drops work that has not started yet; this test wants it running.
        Assert.True(started.Wait(_patience));

        // After 59 frames the run is still going and two more end it, so the limit of 1 second
        // falls at about 60 frames.
        _test.Step(59);
        Assert.True(worker.IsWork);
        _test.Step(2);

        Assert.True(worker.IsError);
        Assert.True(worker.IsCancelled);
        Assert.False(worker.IsComplete);
        Assert.True(worker.IsDestroyed);
        Assert.False(EngineObject.IsAlive(worker.GameObject));

        // Only now may the abandoned work end. It sets finished before it returns, so the short
        // sleep gives the worker's own code after it time to run before the checks.
        gate.Set();
        Assert.True(finished.Wait(_patience));
        Thread.Sleep(20);
        _test.Step(3);
        Assert.Empty(_calls);
        Assert.False(worker.IsComplete);
        Assert.True(worker.IsError);
    }

    [Fact]
    public void TimeOut_OnAReusableWorker_LeavesItReady_AndTheAbandonedWorkCannotCompleteTheNextRun()
    {
        using var firstStarted = new ManualResetEventSlim();
        using var firstGate = new ManualResetEventSlim();
        using var firstFinished = new ManualResetEventSlim();
        using var secondGate = new ManualResetEventSlim();
        var firstCalls = 0;
        var worker = ThreadHelper.StartAsync(() =>
        {
            firstStarted.Set();
            firstGate.Wait(_patience);
            firstFinished.Set();
        }, _ => firstCalls++, 1, false);
        Assert.True(firstStarted.Wait(_patience));

        // 61 frames pass the limit of 1 second. Unlike a worker made for one run, this one clears
        // IsCancelled and keeps its object.
        _test.Step(61);
        Assert.False(worker.IsWork);
        Assert.False(worker.IsCancelled);
        Assert.True(EngineObject.IsAlive(worker.GameObject));

        // The second run is held at its own gate, so if IsComplete turned true after firstGate
        // opens, it could only come from the abandoned first run.
        worker.Initialize(() => secondGate.Wait(_patience), Record, 5, false);
        firstGate.Set();
        Assert.True(firstFinished.Wait(_patience));
        Thread.Sleep(20);
        _test.Step(3);
        Assert.False(worker.IsComplete);
        Assert.Empty(_calls);

        secondGate.Set();
        WaitUntilComplete(worker);
        _test.Step();
        Assert.Equal(0, firstCalls);
        Assert.False(Assert.Single(_calls).IsError);
    }

    [Fact]
    public void Cancel_ThenInitializeAtOnce_OnlyTheNewRunCallsBack()
    {
        using var gate = new ManualResetEventSlim();
        var firstCalls = 0;
        var worker = ThreadHelper.StartAsync(() => gate.Wait(_patience), _ => firstCalls++, 1, false);
        // The first run is still held at the gate when it is cancelled, and its late end must not
        // reach either callback.
        _test.Step();

        worker.Cancel();
        Assert.False(worker.IsWork);
        worker.Initialize(() => { }, Record, 1, false);
        WaitUntilComplete(worker);
        _test.Step();

        // The old work is let go only after the new run has called back, so a mix-up would show as
        // a second entry in the list or as a first callback.
        gate.Set();
        Thread.Sleep(20);
        _test.Step(3);
        Assert.Equal(0, firstCalls);
        Assert.Single(_calls);
    }

    [Fact]
    public void Cancel_OnAOneRunWorker_DestroysItWithoutCallback()
    {
        using var gate = new ManualResetEventSlim();
        var worker = ThreadHelper.StartAsync(() => gate.Wait(_patience), Record, 1, true);
        worker.Cancel();
        gate.Set();
        Thread.Sleep(20);
        _test.Step(3);

        Assert.True(worker.IsCancelled);
        Assert.True(worker.IsDestroyed);
        Assert.False(EngineObject.IsAlive(worker.GameObject));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Callback_CanStartTheNextRunOnTheSameWorker()
    {
        // Declared before it is assigned because the callback uses it. The callback runs in Step,
        // by which time the assignment is done.
        ThreadWorker worker = null!;
        var second = false;
        worker = ThreadHelper.StartAsync(() => { }, _ => worker.Initialize(() => { }, _ => second = true, 1, false), 1, false);
        WaitUntilComplete(worker);
        _test.Step();

        // The worker must not reset its state after the callback returns, or it would wipe out the
        // run that the callback has just started.
        Assert.True(worker.IsWork);
        WaitUntilComplete(worker);
        _test.Step();
        Assert.True(second);
    }

    [Fact]
    public void Run_SurvivesASceneChange()
    {
        _test.Runtime.Scenes.Register("first", _ => { });
        _test.Runtime.Scenes.Register("second", _ => { });
        _test.Runtime.Scenes.LoadNow("first");
        using var gate = new ManualResetEventSlim();
        var worker = ThreadHelper.StartAsync(() => gate.Wait(_patience), Record, 5, false);

        // The load is asynchronous, so it gets three frames to finish; they are far from the 5
        // second time-out, so the run must still be going.
        _test.Runtime.Scenes.LoadAsync("second");
        _test.Step(3);
        Assert.Equal("second", _test.Runtime.Scenes.ActiveScene.Name);
        Assert.True(worker.IsWork);

        gate.Set();
        WaitUntilComplete(worker);
        _test.Step();
        Assert.Single(_calls);
        Assert.True(EngineObject.IsAlive(worker.GameObject));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AtAFixedFrameOffset_TheWorkAndItsCallbackRunOnTheMainThreadOnThatFrame(bool throws)
    {
        // At offset 3 no pool thread is used: two steps leave the work untouched, and the third
        // runs both the work and its callback.
        GameContext.Of(_test.Runtime).WorkerFrameOffset = 3;
        var workThread = -1;
        var start = _test.Runtime.Clock.FrameCount;
        var calledAt = -1L;
        var worker = ThreadHelper.StartAsync(() =>
        {
            workThread = Environment.CurrentManagedThreadId;
            if (throws)
                throw new InvalidOperationException("work failed");
        }, isError =>
        {
            Record(isError);
            calledAt = _test.Runtime.Clock.FrameCount;
        }, 1, true);

        _test.Step(2);
        Assert.Equal(-1, workThread);
        Assert.True(worker.IsWork);
        _test.Step();

        Assert.Equal([(throws, _mainThread)], _calls);
        Assert.Equal(_mainThread, workThread);
        Assert.Equal(start + 3, calledAt);
        _test.Step();
        Assert.False(EngineObject.IsAlive(worker.GameObject));
    }

    [Fact]
    public void AtAFixedFrameOffset_ACancelledRunNeverRunsItsWork()
    {
        GameContext.Of(_test.Runtime).WorkerFrameOffset = 2;
        var ran = false;
        var worker = ThreadHelper.StartAsync(() => ran = true, Record, 1, false);

        worker.Cancel();
        // Four frames go past the offset of 2, so a cancelled run that was still queued would have
        // shown itself.
        _test.Step(4);

        Assert.False(ran);
        Assert.Empty(_calls);
        Assert.False(worker.IsWork);
    }

    /// <summary>
    /// A worker reused run after run (a walker's path searches) keeps its run, watch and cancellation
    /// handle, so once warm a run takes nothing from the main thread's heap, on the thread pool or at a
    /// fixed frame offset. The least of a few rounds is taken: the pool's own queues grow now and then.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReusedWorker_AllocatesNothingPerRun_OnceWarm(bool atFrameOffset)
    {
        if (atFrameOffset)
            GameContext.Of(_test.Runtime).WorkerFrameOffset = 1;
        var ran = 0;
        var calls = 0;
        // Both delegates are built once, outside the measured loop, because making them for each
        // run would allocate.
        Action work = () => Interlocked.Increment(ref ran);
        Action<bool> done = _ => calls++;
        var worker = ThreadHelper.StartAsync(work, done, 5, false);
        // The warm-up run, in which the worker may allocate what it keeps for later runs.
        RunToEnd(worker);

        var least = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                worker.Initialize(work, done, 5, false);
                RunToEnd(worker);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // One warm-up run and 5 rounds of 20 make 101. The total proves that the measured runs
        // really did their work.
        Assert.Equal(101, ran);
        Assert.Equal(101, calls);
    }

    // Waits for the work without a closure (that would allocate), then steps the frame that calls back.
    private void RunToEnd(ThreadWorker worker)
    {
        var deadline = Environment.TickCount64 + (long)_patience.TotalMilliseconds;
        // On the pool the loop ends when the work is complete. At a frame offset the step does the
        // work and the callback together, so there it ends when IsWork turns false. The deadline
        // stops a run that hangs.
        while (!worker.IsComplete && worker.IsWork && Environment.TickCount64 < deadline)
        {
            if (GameContext.Of(_test.Runtime).WorkerFrameOffset is not null)
                _test.Step();
            else
                Thread.Yield();
        }
        Assert.True(worker.IsComplete || !worker.IsWork, "the work did not finish");
        // Still working here means the pool has finished but the callback is waiting for a frame.
        // At a frame offset that frame has already been stepped.
        if (worker.IsWork)
            _test.Step();
        Assert.False(worker.IsWork);
    }
}
