namespace Duskwater.Engine;

/// <summary>When a waiting routine is checked.</summary>
internal enum RoutinePhase
{
    Frame,
    PhysicsStep,
    EndOfFrame,
}

/// <summary>Something a routine can yield to wait on. Each yield starts the wait afresh.</summary>
public abstract class YieldInstruction
{
    internal virtual RoutinePhase Phase => RoutinePhase.Frame;

    internal virtual void Begin(GameClock clock) { }

    internal abstract bool IsReady(GameClock clock);
}

/// <summary>Waits a span of game time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(GameClock clock) => _until = clock.Time + Seconds;

    internal override bool IsReady(GameClock clock) => clock.Time >= _until;
}

/// <summary>Waits a span of real time; runs while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin(GameClock clock) => _until = clock.RealtimeSinceStartup + Seconds;

    internal override bool IsReady(GameClock clock) => clock.RealtimeSinceStartup >= _until;
}

/// <summary>Resumes after the frame has been rendered.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override RoutinePhase Phase => RoutinePhase.EndOfFrame;

    internal override bool IsReady(GameClock clock) => true;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForPhysicsStep : YieldInstruction
{
    internal override RoutinePhase Phase => RoutinePhase.PhysicsStep;

    internal override bool IsReady(GameClock clock) => true;
}

/// <summary>Resumes on the first frame the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsReady(GameClock clock) => condition();
}

/// <summary>Resumes on the first frame the condition is false (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsReady(GameClock clock) => !condition();
}
