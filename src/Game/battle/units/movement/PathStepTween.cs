using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.Tweens;

namespace Duskwater.Ironvale;

/// <summary>
/// One step of a path walk: the unit's transform eased from a start point to an end point. A path mover
/// keeps one and restarts it for every step, so walking allocates nothing per step. It runs on game time,
/// advanced by its mover's per-frame step; its start and end can be moved and its speed scaled while it runs.
/// </summary>
internal sealed class PathStepTween
{
    private Transform? _target;
    private Vector3 _start;
    private Vector3 _end;
    private float _elapsed;
    private bool _started;
    private bool _startFromCurrent;

    public Action? OnStart;
    public Action? OnComplete;

    /// <summary>Set by <see cref="Restart"/>; cleared by a kill or the step's end.</summary>
    public bool IsActive { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused;

    public float Duration { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    public Vector3 End => _end;

    /// <summary>A new step toward <paramref name="end"/>; its start is where the transform is when the step first advances.</summary>
    public void Restart(Transform target, Vector3 end, float duration, Ease ease)
    {
        _target = target;
        _end = end;
        Duration = Math.Max(0f, duration);
        Ease = ease;
        _elapsed = 0f;
        _started = false;
        _startFromCurrent = true;
        TimeScale = 1f;
        IsActive = true;
        IsPaused = false;
    }

    /// <summary>Moves the running step's ends and length; it starts over from the new start.</summary>
    public void ChangeValues(Vector3 start, Vector3 end, float duration)
    {
        _start = start;
        _end = end;
        Duration = Math.Max(0f, duration);
        _elapsed = 0f;
        _startFromCurrent = false;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    public void Kill()
    {
        IsActive = false;
        IsPaused = false;
    }

    /// <summary>Advances by a frame's game time; the start and completion callbacks run from here.</summary>
    public void Advance(float deltaTime)
    {
        if (!IsPlaying || _target is null)
            return;
        if (!_started)
        {
            _started = true;
            if (_startFromCurrent)
                _start = _target.Position;
            OnStart?.Invoke();
            // The start callback may pause the step (a jump takes its place) or kill it.
            if (!IsPlaying)
                return;
        }
        _elapsed += deltaTime * TimeScale;
        var done = _elapsed >= Duration;
        var t = done || Duration <= 0f ? 1f : Easing.Evaluate(Ease, _elapsed / Duration);
        _target.Position = Vector3.Lerp(_start, _end, t);
        if (!done)
            return;
        IsActive = false;
        OnComplete?.Invoke();
    }
}
