namespace Duskwater.Ironvale;

/// <summary>The one time base of the profile's stored timers: the clock's Unix seconds.</summary>
internal static class ProfileClock
{
    public static long NowUnixSeconds => Clock.NowUnixSeconds;

    /// <summary>The clock's present UTC instant.</summary>
    public static DateTime Now => Clock.Now;

    private static TimeManager Clock =>
        TimeManager.Instance ?? throw new InvalidOperationException("The clock is gone: the application has quit.");
}
