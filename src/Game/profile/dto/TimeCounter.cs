namespace Duskwater.Ironvale.Dto;

/// <summary>A saved time counter, with the seven values of the live one.</summary>
public sealed class TimeCounter
{
    public string? Id;
    public int Max;

    /// <summary>Unix seconds.</summary>
    public long StartTime;

    /// <summary>Seconds.</summary>
    public int Period;

    public int Current;
    public bool NoLimit;
    public bool Offline;

    public TimeCounter()
    {
    }

    public TimeCounter(Core.TimeCounter counter)
    {
        ArgumentNullException.ThrowIfNull(counter);
        Id = counter.Id;
        Max = counter.Max;
        StartTime = counter.StartTime;
        Period = counter.Period;
        Current = counter.Current;
        NoLimit = counter.NoLimit;
        Offline = counter.Offline;
    }
}
