using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Runs one piece of work on the thread pool and watches it from the main thread with a real-time
/// limit. The object survives scene loads, so a run started in one scene still calls back in the next.
/// </summary>
/// <remarks>
/// The background thread only marks its own run complete or failed; the main thread polls that once
/// per frame and does everything else, callback included. A run that times out or is cancelled is
/// abandoned, not interrupted: its work runs on, and whatever it leaves behind lands on a run object
/// the worker no longer looks at, so it changes nothing here. Every member is main-thread only.
/// <para>
/// With <see cref="GameContext.WorkerFrameOffset"/> set (tests and seeded replays), a run that follows it
/// does not go to the thread pool: its work runs on the main thread exactly that many frames after the
/// start, and the callback right after, so a replay sees every result on the same frame. The time-out
/// does not apply then; cancelling before that frame still abandons the work unrun.
/// </para>
/// </remarks>
public sealed class ThreadWorker : Component
{
    private Action<bool>? _onCompleted;
    private bool _isComplete;
    private bool _isError;
    private float _timeOut;
    private Task? _thread;
    private CancellationTokenSource? _cancelToken;
    private bool _destroyOnEnd;
    private WorkRun? _run;
    private Routine? _watcher;

    /// <summary>The work has returned or thrown.</summary>
    public bool IsComplete => _run?.IsComplete ?? _isComplete;

    /// <summary>The work threw, or the run timed out.</summary>
    public bool IsError => _run?.IsError ?? _isError;

    /// <summary>The run timed out or was cancelled.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>A run is being watched.</summary>
    public bool IsWork { get; private set; }

    /// <summary>
    /// Set as soon as destroying is asked for, before the object goes at the end of the frame. Hides the
    /// engine's flag, which only turns true once the object is gone; engine code keeps reading that one.
    /// </summary>
    public new bool IsDestroyed { get; private set; }

    /// <summary>
    /// Starts a run of <paramref name="action"/>; <paramref name="callback"/> gets whether the work threw,
    /// on the first frame after it ended. A worker made with <paramref name="destroyOnEnd"/> false is
    /// reused: initialise it again for the next piece of work. Work that must stay off the main thread
    /// whatever happens (outside input and output) passes false for <paramref name="followsFrameOffset"/>.
    /// </summary>
    public ThreadWorker Initialize(Action action, Action<bool>? callback, float timeOut, bool destroyOnEnd, bool followsFrameOffset = true)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsWork)
            AbandonRun();

        _cancelToken = new CancellationTokenSource();
        _timeOut = timeOut;
        _onCompleted = callback;
        _destroyOnEnd = destroyOnEnd;
        _isComplete = false;
        _isError = false;

        var run = new WorkRun();
        _run = run;
        if (followsFrameOffset && GameContext.Of(Runtime).WorkerFrameOffset is { } frames)
        {
            _thread = null;
            _watcher = StartRoutine(WatchAtFrame(run, action, Math.Max(1, frames)));
            return this;
        }
        _thread = new Task(() => Execute(run, action), _cancelToken.Token);

        _watcher = StartRoutine(Watch(run, _thread, _timeOut));
        return this;
    }

    /// <summary>Abandons the current run; its callback never runs.</summary>
    public void Cancel()
    {
        IsCancelled = true;
        if (_destroyOnEnd)
        {
            Destroy();
            return;
        }
        AbandonRun();
    }

    /// <summary>Destroys the worker's object at the end of the frame; does nothing the second time.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsWork = false;
        IsDestroyed = true;
        Runtime.Destroy(GameObject);
    }

    /// <summary>Releases the run's cancellation handle and resets the flags, ready for the next run.</summary>
    public void Clear()
    {
        ReleaseToken();
        _run = null;
        _isComplete = false;
        _isError = false;
        IsCancelled = false;
        IsWork = false;
        IsDestroyed = false;
    }

    protected override void Awake() =>
        // At creation rather than at start: a scene load queued in the same frame would come first.
        Runtime.Scenes.KeepAcrossLoads(GameObject);

    protected override void OnDestroy()
    {
        IsDestroyed = true;
        ReleaseToken();
    }

    private IEnumerator Watch(WorkRun run, Task task, float timeOut)
    {
        IsWork = true;
        task.Start(TaskScheduler.Default);
        var clock = Runtime.Clock;
        var deadline = clock.RealtimeSinceStartup + timeOut;
        do
        {
            yield return null;
        }
        while (!run.IsComplete && !IsCancelled && clock.RealtimeSinceStartup < deadline);

        IsWork = false;
        Detach(run);
        End(clock.RealtimeSinceStartup >= deadline);
    }

    private IEnumerator WatchAtFrame(WorkRun run, Action action, int frames)
    {
        IsWork = true;
        for (var waited = 0; waited < frames && !IsCancelled; waited++)
            yield return null;
        if (!IsCancelled)
            Execute(run, action);
        IsWork = false;
        Detach(run);
        End(false);
    }

    private static void Execute(WorkRun run, Action action)
    {
        try
        {
            action();
            run.IsError = false;
        }
        catch (Exception)
        {
            // Reported to the callback as an error; logging is the owner's call.
            run.IsError = true;
        }
        run.IsComplete = true;
    }

    /// <summary>The end of a watched run: the time-out verdict or the callback, then the worker is cleared or destroyed.</summary>
    private void End(bool timedOut)
    {
        // The time-out is tested first: work that finished in the same late frame still timed out.
        if (timedOut)
        {
            _isError = true;
            IsCancelled = true;
        }
        else if (!IsCancelled && _onCompleted is { } callback)
        {
            try
            {
                callback(_isError);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Worker callback");
            }
        }

        // A callback that started the next run on this worker hands the worker over to it.
        if (_run is not null)
            return;
        if (_destroyOnEnd)
            Destroy();
        else
            Clear();
    }

    private void AbandonRun()
    {
        StopRoutine(_watcher);
        _watcher = null;
        if (_run is { } run)
            Detach(run);
        Clear();
    }

    /// <summary>Takes the run's last flags over; from here on the run's thread cannot touch this worker.</summary>
    private void Detach(WorkRun run)
    {
        if (_run != run)
            return;
        _isComplete = run.IsComplete;
        _isError = run.IsError;
        _run = null;
    }

    private void ReleaseToken()
    {
        if (_cancelToken is null)
            return;
        _cancelToken.Cancel();
        _cancelToken.Dispose();
        _cancelToken = null;
    }

    /// <summary>The flags one run's thread writes; a fresh one per run.</summary>
    private sealed class WorkRun
    {
        private volatile bool _isComplete;
        private volatile bool _isError;

        public bool IsComplete
        {
            get => _isComplete;
            set => _isComplete = value;
        }

        public bool IsError
        {
            get => _isError;
            set => _isError = value;
        }
    }
}
