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
    private CancellationTokenSource? _cancelToken;
    private bool _destroyOnEnd;
    private WorkRun? _run;
    private Routine? _watcher;
    // Kept from runs that ended by themselves, so a worker reused for search after search takes
    // nothing new: a run whose thread has finished, the watch and the cancellation handle.
    private WorkRun? _spareRun;
    private WatchBody? _watchBody;
    private Routine? _stoppedWatcher;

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

        _cancelToken ??= new CancellationTokenSource();
        _timeOut = timeOut;
        _onCompleted = callback;
        _destroyOnEnd = destroyOnEnd;
        _isComplete = false;
        _isError = false;

        var run = _spareRun ?? new WorkRun();
        _spareRun = null;
        run.Arm(action, _cancelToken.Token);
        _run = run;
        // A callback starting the next run is still inside the last watch: that one gets a new body.
        var body = _watchBody is { IsBusy: false } idle ? idle : _watchBody = new WatchBody(this);
        var frames = followsFrameOffset ? GameContext.Of(Runtime).WorkerFrameOffset : null;
        body.Arm(run, frames is { } f ? Math.Max(1, f) : 0, _timeOut);
        _watcher = RestartRoutine(_watcher ?? _stoppedWatcher, body);
        _stoppedWatcher = null;
        return this;
    }

    /// <summary>
    /// Abandons the current run; its callback never runs. True when its work is sure never to run (a run
    /// that follows the frame offset and had not reached its frame): what the work would have used is free again.
    /// </summary>
    public bool Cancel()
    {
        IsCancelled = true;
        var unrun = IsWork && _watchBody is { IsBusy: true, IsFramed: true };
        if (_destroyOnEnd)
        {
            Destroy();
            return unrun;
        }
        AbandonRun();
        return unrun;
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
        ResetFlags();
    }

    private void ResetFlags()
    {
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

    /// <summary>The end of the watch: the flags taken over from the run, then its verdict.</summary>
    private void EndWatch(WorkRun run, bool timedOut)
    {
        IsWork = false;
        Detach(run);
        End(timedOut);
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
        {
            Destroy();
            return;
        }
        // Work that may still be queued or running keeps its handle, cancelled; a finished run's handle serves the next.
        if (timedOut || IsCancelled)
            ReleaseToken();
        ResetFlags();
    }

    private void AbandonRun()
    {
        StopRoutine(_watcher);
        // Stopped, the watch's routine can run the next watch.
        _stoppedWatcher = _watcher ?? _stoppedWatcher;
        _watcher = null;
        _watchBody?.Drop();
        var finished = true;
        if (_run is { } run)
        {
            finished = run.IsComplete;
            Detach(run);
        }
        // Work that may still be queued or running is cancelled with its handle; a finished run's handle serves the next.
        if (!finished)
            ReleaseToken();
        ResetFlags();
    }

    /// <summary>Takes the run's last flags over; from here on the run's thread cannot touch this worker.</summary>
    private void Detach(WorkRun run)
    {
        if (_run != run)
            return;
        _isComplete = run.IsComplete;
        _isError = run.IsError;
        _run = null;
        // Its thread wrote the last flag and let go: the run can carry the next piece of work.
        if (run.IsComplete)
        {
            run.Release();
            _spareRun = run;
        }
    }

    private void ReleaseToken()
    {
        if (_cancelToken is null)
            return;
        _cancelToken.Cancel();
        _cancelToken.Dispose();
        _cancelToken = null;
    }

    /// <summary>
    /// One run: the work, its cancellation token and the flags its thread writes. Queued on the thread
    /// pool itself; a run abandoned while its work may still run is never used again.
    /// </summary>
    private sealed class WorkRun : IThreadPoolWorkItem
    {
        private volatile bool _isComplete;
        private volatile bool _isError;
        private Action? _action;
        private CancellationToken _token;

        public bool IsComplete => _isComplete;

        public bool IsError => _isError;

        public void Arm(Action action, CancellationToken token)
        {
            _action = action;
            _token = token;
            _isComplete = false;
            _isError = false;
        }

        public void Release()
        {
            _action = null;
            _token = default;
        }

        // Work whose handle was released before it started is dropped unrun.
        void IThreadPoolWorkItem.Execute()
        {
            if (!_token.IsCancellationRequested)
                Run();
        }

        public void Run()
        {
            var action = _action;
            try
            {
                action!();
                _isError = false;
            }
            catch (Exception)
            {
                // Reported to the callback as an error; logging is the owner's call.
                _isError = true;
            }
            _isComplete = true;
        }
    }

    /// <summary>
    /// The watch of one run as a routine body that can be armed again: on the thread pool with the
    /// real-time limit, or on the main thread a number of frames later.
    /// </summary>
    private sealed class WatchBody(ThreadWorker worker) : IEnumerator
    {
        private WorkRun? _run;
        private int _frames;
        private int _waited;
        private float _timeOut;
        private double _deadline;
        private bool _started;

        /// <summary>Armed and not yet at its end.</summary>
        public bool IsBusy => _run is not null;

        /// <summary>The work runs on the main thread at its frame; while busy it has not run yet.</summary>
        public bool IsFramed => _frames > 0;

        public object? Current => null;

        public void Arm(WorkRun run, int frames, float timeOut)
        {
            _run = run;
            _frames = frames;
            _timeOut = timeOut;
            _waited = 0;
            _started = false;
        }

        /// <summary>Its routine was stopped: nothing more runs on it.</summary>
        public void Drop() => _run = null;

        public bool MoveNext()
        {
            if (_run is not { } run)
                return false;
            var clock = worker.Runtime.Clock;
            if (!_started)
            {
                _started = true;
                worker.IsWork = true;
                if (_frames == 0)
                {
                    _deadline = clock.RealtimeSinceStartup + _timeOut;
                    ThreadPool.UnsafeQueueUserWorkItem(run, preferLocal: false);
                }
                return true;
            }
            if (_frames > 0)
            {
                if (++_waited < _frames && !worker.IsCancelled)
                    return true;
                if (!worker.IsCancelled)
                    run.Run();
                Finish(run, false);
                return false;
            }
            if (!run.IsComplete && !worker.IsCancelled && clock.RealtimeSinceStartup < _deadline)
                return true;
            Finish(run, clock.RealtimeSinceStartup >= _deadline);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        // Free before the end runs: a callback there may arm this body for the next run.
        private void Finish(WorkRun run, bool timedOut)
        {
            _run = null;
            worker.EndWatch(run, timedOut);
        }
    }
}
