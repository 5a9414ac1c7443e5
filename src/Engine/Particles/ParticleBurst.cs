namespace Duskwater.Engine;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system, and
/// again every <see cref="Interval"/> seconds for <see cref="Cycles"/> times in all.
/// </summary>
public sealed record ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.01f)
{
    public ParticleBurst(float time, int count) : this(time, count, count)
    {
    }
}
