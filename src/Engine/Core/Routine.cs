using System.Collections;

namespace Duskwater.Engine;

/// <summary>
/// A resumable method stepped by the runtime on the main thread. Yield <c>null</c> for the next frame,
/// a <see cref="YieldInstruction"/> to wait, another <see cref="IEnumerator"/> to run it nested, or a
/// <see cref="Routine"/> to wait for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;
    private YieldInstruction? _wait;
    private Routine? _waitRoutine;
    private int _yieldFrame;
    private long _yieldStep;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Component? owner)
    {
        _scheduler = scheduler;
        _stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }

    /// <summary>True when the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool IsStopped { get; private set; }

    public void Stop()
    {
        IsStopped = true;
        IsDone = true;
        _stack.Clear();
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
        while (_stack.Count > 0 && !IsStopped)
        {
            var top = _stack.Peek();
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
                _stack.Pop();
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
                    _stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        IsDone = true;
    }
}
