using System.Collections;

namespace Duskwater.Engine;

/// <summary>
/// A resumable method stepped by the runtime on the main thread. Yield <c>null</c> for the next frame,
/// a <see cref="YieldInstruction"/> to wait, another <see cref="IEnumerator"/> to run it nested, or a
/// <see cref="Routine"/> to wait for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly RoutineScheduler _scheduler;
    // The running body; the bodies it nested in wait below it (made only when a body nests another).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private YieldInstruction? _wait;
    private Routine? _waitRoutine;
    private int _yieldFrame;
    private long _yieldStep;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Component? owner)
    {
        _scheduler = scheduler;
        _top = body;
        Owner = owner;
    }

    public Component? Owner { get; }

    internal RoutineScheduler Scheduler => _scheduler;

    /// <summary>True when the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool IsStopped { get; private set; }

    /// <summary>In the scheduler's list (an ended routine stays there until the end of the tick).</summary>
    internal bool Listed { get; set; }

    /// <summary>In its owner's list of routines to stop.</summary>
    internal bool Tracked { get; set; }

    public void Stop()
    {
        IsStopped = true;
        IsDone = true;
        _top = null;
        _outer?.Clear();
    }

    /// <summary>Makes an ended routine run <paramref name="body"/> from its start, as if new.</summary>
    internal void Rearm(IEnumerator body)
    {
        _top = body;
        _outer?.Clear();
        _wait = null;
        _waitRoutine = null;
        IsDone = false;
        IsStopped = false;
    }

    internal RoutinePhase Phase => _wait?.Phase ?? RoutinePhase.Frame;

    internal bool IsReady(RoutinePhase phase, GameClock clock, long physicsSteps)
    {
        if (IsDone)
            return false;
        if (_waitRoutine is not null)
            return phase == RoutinePhase.Frame && clock.FrameCount > _yieldFrame && _waitRoutine.IsDone;
        if (Phase != phase)
            return false;
        return phase switch
        {
            RoutinePhase.Frame => clock.FrameCount > _yieldFrame && (_wait?.IsReady(clock) ?? true),
            RoutinePhase.PhysicsStep => physicsSteps > _yieldStep,
            _ => true,
        };
    }

    internal void Advance()
    {
        _wait = null;
        _waitRoutine = null;
        while (_top is { } top && !IsStopped)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine of '{Owner?.Name ?? "runtime"}'");
                Stop();
                return;
            }
            if (IsStopped)
                return;
            if (!moved)
            {
                _top = _outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            _yieldFrame = _scheduler.Clock.FrameCount;
            _yieldStep = _scheduler.PhysicsSteps;
            switch (top.Current)
            {
                case YieldInstruction wait:
                    wait.Begin(_scheduler.Clock);
                    _wait = wait;
                    return;
                case Routine other:
                    _waitRoutine = other;
                    return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                default:
                    return;
            }
        }
        IsDone = true;
    }
}
