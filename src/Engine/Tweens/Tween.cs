namespace Duskwater.Engine.Tweens;

/// <summary>
/// Something that changes over time: a value tween, a shake or a sequence. Tweens play as soon as
/// they are made and are advanced once per frame after the late per-frame hooks, by game time or,
/// with <see cref="TweenSettings.SetRealtime{T}"/>, by real time. A finished tween is removed; a
/// killed one stops where it is (or jumps to its end and completes, when asked). A tween whose
/// target object has been destroyed stops quietly, without callbacks.
/// </summary>
/// <remarks>
/// Settings (ease, loops, delay, callbacks) are set before the first frame the tween runs; a
/// tween put into a <see cref="Sequence"/> is played by that sequence and no longer on its own.
/// </remarks>
public abstract class Tween
{
    private double _time;
    private bool _startFired;
    private bool _completeFired;
    private int _loopsDone;

    internal TweenManager? Manager { get; set; }

    internal Sequence? Parent { get; set; }

    /// <summary>The object the tween changes; used by kill-by-target and the destroyed-target check.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Advanced by real time, so it runs while game time is paused.</summary>
    public bool IsRealtime { get; internal set; }

    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;

    /// <summary>True once the tween has run past its delay.</summary>
    public bool HasStarted => _startFired;

    /// <summary>Seconds played after the delay.</summary>
    public float Elapsed => (float)Math.Max(0, _time - Delay);

    /// <summary>Seconds of all loops, without the delay; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal bool IsNested => Parent is not null;

    /// <summary>The manager's update pass the tween was played again in; that pass leaves it alone, as it would a new one.</summary>
    internal int RearmedPass { get; set; } = -1;

    /// <summary>
    /// Puts an ended tween (run out or killed) back to its beginning, playing, with its settings and
    /// callbacks kept, and hands it to its manager again as if it had just been made.
    /// </summary>
    private protected void Rearm()
    {
        if (IsNested)
            throw new InvalidOperationException("A tween inside a sequence is played by that sequence.");
        if (IsPlaying)
            throw new InvalidOperationException("Only an ended tween can be played again.");
        _time = 0;
        _startFired = false;
        _completeFired = false;
        _loopsDone = 0;
        IsActive = true;
        IsPaused = false;
        IsComplete = false;
        Manager?.Readd(this);
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and raises its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || IsNested)
            return;
        if (complete && !IsComplete)
            Finish();
        IsActive = false;
    }

    /// <summary>Jumps to the end (of the current loop, for endless ones), raises completion and stops.</summary>
    public void Complete() => Kill(true);

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>True when the target is a destroyed object (or belongs to one).</summary>
    internal bool IsTargetGone => Target switch
    {
        EngineObject o => o.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    internal void Advance(float dt)
    {
        if (!IsPlaying)
            return;
        _time += dt;
        Seek(_time);
    }

    /// <summary>Renders the tween at a time since it began (delay included), raising its callbacks.</summary>
    internal void Seek(double time)
    {
        _time = Math.Max(0, time);
        if (_time < Delay)
        {
            if (_startFired)
                Render(0f, 0, false);
            _completeFired = false;
            return;
        }
        var t = _time - Delay;
        var loops = Parent is not null && Loops < 0 ? 1 : Loops;
        var complete = loops >= 0 && t >= (double)Duration * loops - 1e-7;
        int loop;
        float position;
        if (complete)
        {
            loop = Math.Max(0, loops - 1);
            position = Duration;
        }
        else if (Duration <= 0f)
        {
            loop = 0;
            position = 0f;
        }
        else
        {
            loop = (int)Math.Floor(t / Duration);
            position = (float)(t - loop * (double)Duration);
        }
        var reversed = LoopType == LoopType.Yoyo && loop % 2 == 1;
        if (reversed)
            position = Duration - position;
        if (!_startFired)
        {
            _startFired = true;
            StartCallback?.Invoke();
        }
        Render(position, loop, reversed);
        _loopsDone = loop;
        UpdateCallback?.Invoke();
        if (complete && !_completeFired)
        {
            _completeFired = true;
            if (Parent is null)
                IsComplete = true;
            CompleteCallback?.Invoke();
        }
        else if (!complete)
        {
            _completeFired = false;
        }
    }

    /// <summary>Applies the state at a position within one loop (0 to <see cref="Duration"/>).</summary>
    protected abstract void Render(float position, int loop, bool reversed);

    private void Finish()
    {
        if (Loops >= 0)
        {
            Seek(Delay + (double)Duration * Loops);
            return;
        }
        // Endless: land on the end value at the end of the current forward loop.
        if (!_startFired)
        {
            _startFired = true;
            StartCallback?.Invoke();
        }
        var loop = _loopsDone + (LoopType == LoopType.Yoyo && _loopsDone % 2 == 1 ? 1 : 0);
        Render(Duration, loop, false);
        IsComplete = true;
        CompleteCallback?.Invoke();
    }
}
