using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>
/// Countdown texts such as "1d 2h" or "0h 59m" for the home screen, shop and offer windows, and the
/// seconds until the next day boundary. Unit words come from a <c>getLocale</c> function (a lookup
/// of the localization table by key) and are inserted as format arguments, so a word holding braces
/// is shown as it is.
/// </summary>
public static class TimeHelper
{
    public const string DayKey = "day_short";
    public const string HourKey = "hour_short";
    public const string MinuteKey = "minute_short";
    public const string SecondKey = "second_short";

    private const long SecondsPerDay = 86_400;

    /// <summary>Until <paramref name="end"/> (Unix seconds) from the clock, with the unit words of the current language.</summary>
    public static string GetBuffTimeLeft(long end) => GetBuffTimeLeft(end, Localized);

    /// <summary>As <see cref="GetBuffTimeLeft(long)"/>, with minutes from one day on.</summary>
    public static string GetBuffTimeLeftWithMinutes(long end) => GetBuffTimeLeftWithMinutes(end, Localized);

    /// <summary>Offer countdown with the unit words of the current language.</summary>
    public static string GetOfferData(long secondsLeft) => GetOfferData(secondsLeft, Localized);

    /// <summary>Chest countdown with the unit words of the current language.</summary>
    public static string GetChestTypeData(long secondsLeft) => GetChestTypeData(secondsLeft, Localized);

    private static string Localized(string key) => LocalizationHelper.GetLocale(key);

    /// <summary>Until <paramref name="end"/> (Unix seconds) from the clock's current Unix seconds; see the three-argument form.</summary>
    public static string GetBuffTimeLeft(long end, Func<string, string> getLocale) =>
        GetBuffTimeLeft(end, ClockNow(), getLocale);

    /// <summary>Until <paramref name="end"/> (Unix seconds) from the clock's current Unix seconds, with minutes from one day on.</summary>
    public static string GetBuffTimeLeftWithMinutes(long end, Func<string, string> getLocale) =>
        GetBuffTimeLeftWithMinutes(end, ClockNow(), getLocale);

    /// <summary>Until <paramref name="end"/> (Unix seconds): days and hours, else hours and minutes, else minutes and seconds; empty once over.</summary>
    public static string GetBuffTimeLeft(long end, long nowUnixSeconds, Func<string, string> getLocale) =>
        BuffText(end - nowUnixSeconds, getLocale, withMinutesFromOneDay: false);

    /// <summary>As <see cref="GetBuffTimeLeft(long, long, Func{string, string})"/>, but days, hours and minutes from one day on.</summary>
    public static string GetBuffTimeLeftWithMinutes(long end, long nowUnixSeconds, Func<string, string> getLocale) =>
        BuffText(end - nowUnixSeconds, getLocale, withMinutesFromOneDay: true);

    /// <summary>Days, hours and minutes from one day on, else hours and minutes; empty when nothing is left.</summary>
    public static string GetOfferData(long secondsLeft, Func<string, string> getLocale)
    {
        if (secondsLeft <= 0)
            return "";
        var span = Span.Of(secondsLeft);
        return span.Days > 0
            ? Format(getLocale, (span.Days, DayKey), (span.Hours, HourKey), (span.Minutes, MinuteKey))
            : Format(getLocale, (span.Hours, HourKey), (span.Minutes, MinuteKey));
    }

    /// <summary>Days and hours from one day on, else hours and minutes; a span below 0 counts as 0.</summary>
    public static string GetChestTypeData(long secondsLeft, Func<string, string> getLocale)
    {
        var span = Span.Of(Math.Max(secondsLeft, 0));
        return span.Days > 0
            ? Format(getLocale, (span.Days, DayKey), (span.Hours, HourKey))
            : Format(getLocale, (span.Hours, HourKey), (span.Minutes, MinuteKey));
    }

    /// <summary>Whole seconds from now until the next 00:00 UTC (0 to 86400).</summary>
    public static long GetMidnightTimeLeft() => GetMidnightTimeLeft(DateTimeOffset.UtcNow);

    /// <summary>
    /// Whole seconds from <paramref name="now"/> until the next 00:00 UTC, truncated. The day boundary
    /// is the same everywhere and for every caller, whatever the machine's time zone.
    /// </summary>
    public static long GetMidnightTimeLeft(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        var boundary = new DateTime(utc.Year, utc.Month, utc.Day, 0, 0, 0, DateTimeKind.Utc).AddDays(1);
        return (long)(boundary - utc).TotalSeconds;
    }

    /// <summary>
    /// Unix seconds of the first 00:00 UTC after <paramref name="nowUtc"/>: always later than now, also in
    /// the last second of a day and when now has a fraction of a second. Computed from the one instant,
    /// so the daily reward and the ad offers renew exactly at the boundary.
    /// </summary>
    public static long NextDayBoundary(DateTime nowUtc)
    {
        var utc = nowUtc.Kind == DateTimeKind.Local ? nowUtc.ToUniversalTime() : nowUtc;
        return new DateTimeOffset(utc.Date.AddDays(1).Ticks, TimeSpan.Zero).ToUnixTimeSeconds();
    }

    private static long ClockNow() =>
        (TimeManager.Instance ?? throw new InvalidOperationException("The clock is gone: the application has quit.")).NowUnixSeconds;

    private static string BuffText(long left, Func<string, string> getLocale, bool withMinutesFromOneDay)
    {
        if (left <= 0)
            return "";
        var span = Span.Of(left);
        if (span.Days > 0)
        {
            return withMinutesFromOneDay
                ? Format(getLocale, (span.Days, DayKey), (span.Hours, HourKey), (span.Minutes, MinuteKey))
                : Format(getLocale, (span.Days, DayKey), (span.Hours, HourKey));
        }
        return span.Hours > 0
            ? Format(getLocale, (span.Hours, HourKey), (span.Minutes, MinuteKey))
            : Format(getLocale, (span.Minutes, MinuteKey), (span.Seconds, SecondKey));
    }

    private static string Format(Func<string, string> getLocale, params (long Value, string UnitKey)[] parts)
    {
        var args = new object[parts.Length * 2];
        for (var i = 0; i < parts.Length; i++)
        {
            args[2 * i] = parts[i].Value;
            args[2 * i + 1] = getLocale(parts[i].UnitKey);
        }
        var pattern = parts.Length == 3 ? "{0}{1} {2}{3} {4}{5}" : "{0}{1} {2}{3}";
        return string.Format(CultureInfo.InvariantCulture, pattern, args);
    }

    private readonly record struct Span(long Days, long Hours, long Minutes, long Seconds)
    {
        public static Span Of(long seconds) =>
            new(seconds / SecondsPerDay, seconds % SecondsPerDay / 3600, seconds % 3600 / 60, seconds % 60);
    }
}
