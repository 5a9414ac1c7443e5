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
        owner?.TrackRoutine(routine);
        routine.Advance();
        return routine;
    }

    public void StopOwner(Component owner) => owner.StopOwnRoutines();

    public void StopAll()
    {
        foreach (var r in _routines)
            r.Stop();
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
        _routines.RemoveAll(r => r.IsDone);
    }
}
