using System.Collections;

namespace Duskwater.Engine;

/// <summary>Steps routines at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(GameClock clock) => Clock = clock;

    internal GameClock Clock { get; }

    internal long PhysicsSteps { get; set; }

    public int Count => _routines.Count(r => !r.IsDone);

    /// <summary>Starts a routine (optionally owned by a component) and runs it to its first yield.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, owner);
        if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Error($"Routine not started: '{owner.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        routine.Listed = true;
        owner?.TrackRoutine(routine);
        routine.Advance();
        return routine;
    }

    /// <summary>
    /// Runs <paramref name="body"/> on <paramref name="routine"/> again once it has ended (run out or
    /// stopped), reusing the object, so a routine started over every few frames costs no allocation; a
    /// new routine when there is none to reuse (null, still running, or of another owner). Only for a
    /// routine whose handle its owner alone keeps: whoever still waits for the old run would wait for
    /// the new one.
    /// </summary>
    public Routine Restart(Routine? routine, IEnumerator body, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (routine is null || !routine.IsDone || !ReferenceEquals(routine.Owner, owner) || !ReferenceEquals(routine.Scheduler, this))
            return Start(body, owner);
        if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Error($"Routine not started: '{owner.Name}' is inactive.");
            return routine;
        }
        routine.Rearm(body);
        if (!routine.Listed)
        {
            _routines.Add(routine);
            routine.Listed = true;
        }
        owner?.TrackRoutine(routine);
        routine.Advance();
        return routine;
    }

    public void StopOwner(Component owner) => owner.StopOwnRoutines();

    public void StopAll()
    {
        foreach (var r in _routines)
        {
            r.Stop();
            r.Listed = false;
        }
        _routines.Clear();
    }

    internal void Tick(RoutinePhase phase)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsReady(phase, Clock, PhysicsSteps))
                r.Advance();
        }
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone)
                return false;
            r.Listed = false;
            return true;
        });
    }
}
