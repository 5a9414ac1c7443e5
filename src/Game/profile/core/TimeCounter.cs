namespace Duskwater.Ironvale.Core;

/// <summary>
/// A named stock of whole units that refills by one unit per <see cref="Period"/> seconds of wall-clock
/// time up to <see cref="Max"/>, and is spent by taking units out. Times are the clock's Unix seconds.
/// An <see cref="Offline"/> counter runs on the clock alone; any other is network-gated: it refills, and
/// restarts its period, only once the network-time query has finished in this process. Every change of
/// <see cref="Current"/> saves the profile. Main thread only.
/// </summary>
/// <remarks>
/// While full (<see cref="Current"/> at or above <see cref="Max"/>) the counter is idle: nothing refills
/// and <see cref="StartTime"/> stands still. Taking from a full counter starts the period at that moment;
/// <see cref="Check"/> credits whole periods and keeps the part of a period already run.
/// </remarks>
public sealed class TimeCounter
{
    /// <summary>A counter as it was saved.</summary>
    public TimeCounter(Dto.TimeCounter record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Id = record.Id ?? "";
        var (period, max) = Timer.DefaultsOf(Id);
        Period = SavedRange.AtLeast($"counter \"{Id}\" Period", record.Period, 1, period);
        Max = SavedRange.AtLeast($"counter \"{Id}\" Max", record.Max, 1, max);
        Current = SavedRange.Clamp($"counter \"{Id}\" Current", record.Current, 0, int.MaxValue);
        StartTime = SavedRange.Time($"counter \"{Id}\" StartTime", record.StartTime);
        Offline = record.Offline;
        NoLimit = record.NoLimit;
    }

    /// <summary>A new counter whose period starts now.</summary>
    public TimeCounter(string id, int current, int max, int timePeriod, bool noLimit, bool offline)
    {
        Id = id;
        Period = timePeriod;
        Current = current;
        Max = max;
        StartTime = ProfileClock.NowUnixSeconds;
        Offline = offline;
        NoLimit = noLimit;
    }

    public string Id { get; }

    /// <summary>Seconds per refilled unit.</summary>
    public int Period { get; }

    public int Current { get; private set; }

    public int Max { get; private set; }

    /// <summary>Unix seconds at which the running period began.</summary>
    public long StartTime { get; private set; }

    /// <summary>True: runs on the clock alone; false: waits for the network time.</summary>
    public bool Offline { get; }

    /// <summary>Units added other than by refilling may raise <see cref="Current"/> above <see cref="Max"/>.</summary>
    public bool NoLimit { get; }

    /// <summary>Refilling: not full yet.</summary>
    public bool IsWork => Current < Max;

    /// <summary>
    /// Credits the whole periods that have passed. True when the counter was full or units were
    /// credited; false when nothing was due yet or the network time is not known (a query is then started).
    /// </summary>
    public bool Check()
    {
        if (Current >= Max)
            return true;
        // A new counter may be given no period; nothing can be credited then, and nothing may divide by it.
        if (Period <= 0)
            return false;
        var now = ProfileClock.NowUnixSeconds;
        if (now < StartTime + Period)
            return false;
        long t;
        if (Offline)
        {
            t = now;
        }
        else
        {
            var network = Network;
            if (!network.TimeUpdated)
            {
                network.GetTime(null, null, true);
                return false;
            }
            t = network.TimeNow;
        }
        if (t < StartTime + Period)
            return false;
        var elapsed = t - StartTime;
        var units = elapsed / Period;
        StartTime = t - elapsed % Period;
        Add((int)Math.Min(units, int.MaxValue), true);
        return true;
    }

    /// <summary>
    /// Adds units. A refill (<paramref name="fromTime"/>) of a full counter changes nothing and does not
    /// save. A refill, and any add to a counter without <see cref="NoLimit"/>, stops at <see cref="Max"/>.
    /// </summary>
    /// <returns>Always true.</returns>
    public bool Add(int count, bool fromTime)
    {
        if (fromTime && Current >= Max)
            return true;
        long bound = fromTime || !NoLimit ? Max : int.MaxValue;
        Current = (int)Math.Clamp((long)Current + count, 0, Math.Max(0, bound));
        Save();
        return true;
    }

    /// <summary>
    /// Takes units. Fails with nothing changed when there are too few, or when the counter is full,
    /// network-gated and the network time is not known yet (no query is started).
    /// </summary>
    public bool Extract(int count)
    {
        if (Current < count)
            return false;
        if (Current >= Max)
        {
            if (Offline)
            {
                StartTime = ProfileClock.NowUnixSeconds;
            }
            else
            {
                var network = Network;
                if (!network.TimeUpdated)
                    return false;
                StartTime = network.TimeNow;
            }
        }
        var left = Math.Max(0, Current - count);
        Current = NoLimit ? left : Math.Clamp(left, 0, Math.Max(0, Max));
        Save();
        return true;
    }

    /// <summary>Sets the maximum, at least 1. <see cref="Current"/> stays as it is until units are taken; nothing is saved.</summary>
    public void SetMax(int val) => Max = Math.Clamp(val, 1, int.MaxValue);

    /// <summary>Until the running period ends; negative once that instant has passed.</summary>
    public TimeSpan TimeLeft() => DateTimeOffset.FromUnixTimeSeconds(StartTime + Period).UtcDateTime - ProfileClock.Now;

    /// <summary>Until the counter is full: the running period plus one period per further missing unit.</summary>
    public TimeSpan TotalTimeLeft()
    {
        var seconds = TimeLeft().TotalSeconds;
        if ((long)Current + 1 < Max)
            seconds += (double)Period * ((long)Max - Current - 1);
        var end = ProfileClock.NowUnixSeconds + (long)Math.Truncate(seconds);
        return DateTimeOffset.FromUnixTimeSeconds(end).UtcDateTime - ProfileClock.Now;
    }

    /// <summary>Fills the counter to its maximum and saves.</summary>
    public void Reset()
    {
        Current = Max;
        Save();
    }

    public void Initialize() => Check();

    public void Save() => ProfileSaveHook.Save();

    public override string ToString() => $"{Id} {Current}/{Max}";

    private static NetworkManager Network =>
        NetworkManager.Instance ?? throw new InvalidOperationException("The network time is gone: the application has quit.");
}
