namespace Duskwater.Ironvale;

/// <summary>
/// The analytics counters kept in the file "analitycs" of the player's folder, and their rules. The
/// members are written in this order, each list an array of objects with Stage, Level and Count;
/// entries are matched on stage and level together and keep their insertion order.
/// </summary>
public abstract class AnalyticsCounters<TLevel> where TLevel : class, IAnalyticsStageLevel, new()
{
    /// <summary>Starts, session and day counts are reported up to this number.</summary>
    public const int MaxReportedAttempts = 4;

    /// <summary>Levels ever finished, one entry each.</summary>
    public List<TLevel> UniqueAttempts { get; set; } = [];

    /// <summary>Deaths per level over the profile's life.</summary>
    public List<TLevel> UniqueDeaths { get; set; } = [];

    /// <summary>Level starts since the game started.</summary>
    public List<TLevel> SessionAttempts { get; set; } = [];

    /// <summary>Level starts since the last day reset.</summary>
    public List<TLevel> DayAttempts { get; set; } = [];

    /// <summary>Unix seconds of the last day reset; 0 in a new file.</summary>
    public long LastDayAttempts { get; set; }

    /// <summary>
    /// Resets the day list and stamps <paramref name="now"/> when more than a day has passed since the
    /// last reset; true when it did.
    /// </summary>
    public bool SetDate(long time, long now)
    {
        if (LastDayAttempts >= time - 86_400)
            return false;
        LastDayAttempts = now;
        DayAttempts.Clear();
        return true;
    }

    /// <summary>A new session: the session list is emptied.</summary>
    public void Initialize() => SessionAttempts.Clear();

    /// <summary>Counts a level start; the two event names to send (session, then day).</summary>
    public IReadOnlyList<string> SetStart(int stage, int level)
    {
        var session = Count(SessionAttempts, stage, level);
        var day = Count(DayAttempts, stage, level);
        return
        [
            Name("session_start_game_{0}_{1}_attempts_{2}", stage, level, Math.Min(session.Count, MaxReportedAttempts)),
            Name("day_start_game_{0}_{1}_attempts_{2}", stage, level, Math.Min(day.Count, MaxReportedAttempts)),
        ];
    }

    /// <summary>Records a finished level; the event name the first time only, else null.</summary>
    public string? SetEnd(int stage, int level)
    {
        if (Find(UniqueAttempts, stage, level) is not null)
            return null;
        UniqueAttempts.Add(new TLevel { Stage = stage, Level = level, Count = 1 });
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "unique_end_game_{0}_{1}", stage, level);
    }

    /// <summary>Counts a death; the event name up to the fourth death of the level, else null.</summary>
    public string? SetDeath(int stage, int level)
    {
        var entry = Count(UniqueDeaths, stage, level);
        return entry.Count <= MaxReportedAttempts ? Name("unique_death_game_{0}_{1}_attempts_{2}", stage, level, entry.Count) : null;
    }

    private static TLevel? Find(List<TLevel> list, int stage, int level) => list.Find(e => e.Stage == stage && e.Level == level);

    private static TLevel Count(List<TLevel> list, int stage, int level)
    {
        var entry = Find(list, stage, level);
        if (entry is null)
        {
            entry = new TLevel { Stage = stage, Level = level, Count = 1 };
            list.Add(entry);
        }
        else
        {
            entry.Count++;
        }
        return entry;
    }

    private static string Name(string format, int stage, int level, int count) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, stage, level, count);
}
