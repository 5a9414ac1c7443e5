/*
 * Carries an action, its due time and its state flags from the runtime's scheduling call to the
 * per-frame pass that runs or drops it.
 */
namespace Duskwater.Engine;

/// <summary>A call scheduled for later; <see cref="Cancel"/> keeps it from running.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double dueTime, bool realTime, Action action, Component? owner)
    {
        DueTime = dueTime;
        RealTime = realTime;
        Action = action;
        Owner = owner;
    }

    /// <summary>
    /// Absolute seconds, not a delay: compared with real time if RealTime is set, otherwise game
    /// time.
    /// </summary>
    internal double DueTime { get; }
    internal bool RealTime { get; }
    internal Action Action { get; }
    internal Component? Owner { get; }

    public bool IsCancelled { get; private set; }

    /// <summary>
    /// Set just before the action runs, so it stays true even if the action throws.
    /// </summary>
    public bool IsDone { get; internal set; }

    public void Cancel() => IsCancelled = true;
}
