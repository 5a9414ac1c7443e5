using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Brings a value read from a save into the range the game can work with, and says so with an error
/// line naming the field: a hand-edited or damaged save must not give a level past the table, a
/// counter that never refills, or a negative balance.
/// </summary>
public static class SavedRange
{
    public static int Clamp(string field, int value, int min, int max) => (int)Clamp(field, (long)value, min, max);

    public static long Clamp(string field, long value, long min, long max)
    {
        if (value >= min && value <= max)
            return value;
        var valid = Math.Clamp(value, min, max);
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"The saved {field} {value} is outside {min}..{max}; it is set to {valid}."));
        return valid;
    }

    /// <summary>The earliest and latest saved time (Unix seconds) the game works with: about the years 400 and 3500.</summary>
    public const long MinTime = -50_000_000_000;

    public const long MaxTime = 50_000_000_000;

    /// <summary>
    /// A saved time in Unix seconds: one outside <see cref="MinTime"/>..<see cref="MaxTime"/> (where the
    /// calendar and its sums break) becomes the clock's now, which starts its wait over and grants nothing.
    /// </summary>
    public static long Time(string field, long value)
    {
        if (value >= MinTime && value <= MaxTime)
            return value;
        var now = ProfileClock.NowUnixSeconds;
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"The saved {field} {value} is outside the times {MinTime}..{MaxTime}; it is set to {now}, now."));
        return now;
    }

    /// <summary>A value that must be at least <paramref name="min"/>; one below it becomes <paramref name="replacement"/>.</summary>
    public static int AtLeast(string field, int value, int min, int replacement)
    {
        if (value >= min)
            return value;
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"The saved {field} {value} is below {min}; it is set to {replacement}."));
        return replacement;
    }
}
