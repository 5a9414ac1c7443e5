namespace Duskwater.Ironvale.Core;

/// <summary>A timed profile buff: active until its end time (Unix seconds of the clock).</summary>
public sealed class Buff
{
    public Buff(string id, long timeEnd)
    {
        Id = id;
        TimeEnd = timeEnd;
    }

    public string Id { get; }

    public long TimeEnd { get; }

    public bool IsActive => ProfileClock.NowUnixSeconds < TimeEnd;

    public override string ToString() => $"{Id} until {TimeEnd}";
}
