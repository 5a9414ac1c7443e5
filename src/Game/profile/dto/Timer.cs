namespace Duskwater.Ironvale.Dto;

/// <summary>The saved time counters by key, in the timer's order.</summary>
public sealed class Timer
{
    public Dictionary<string, TimeCounter>? TimeCounters;

    public Timer()
    {
    }

    public Timer(Core.Timer timer)
    {
        ArgumentNullException.ThrowIfNull(timer);
        TimeCounters = [];
        foreach (var (key, counter) in timer.TimeCounters)
            TimeCounters[key] = new TimeCounter(counter);
    }
}
