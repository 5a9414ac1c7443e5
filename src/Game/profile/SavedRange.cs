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
