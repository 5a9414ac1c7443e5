/*
 * Checks that TimeHelper counts the seconds to the next UTC midnight, whatever zone the machine is
 * set to. Each case runs inside InZone, which switches the TZ variable of the whole process and
 * puts it back afterwards.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>Changes the process time zone, so nothing else may run beside it.</summary>
[CollectionDefinition(nameof(TimeZoneCollection), DisableParallelization = true)]
public sealed class TimeZoneCollection
{
}

/// <summary>
/// Puts these tests into the collection that runs without parallel neighbours.
/// </summary>
[Collection(nameof(TimeZoneCollection))]
public class DayBoundaryTests
{
    public static TheoryData<string> Zones => ["UTC", "Asia/Tokyo", "Pacific/Kiritimati", "America/Los_Angeles", "Etc/GMT+12", "Europe/Moscow"];

    private static void InZone(string zone, Action check)
    {
        var saved = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", zone);
        // TimeZoneInfo caches the local zone, so a changed TZ has no effect until the cache is
        // cleared. The same holds when the old value is restored.
        TimeZoneInfo.ClearCachedData();
        try
        {
            check();
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void GetMidnightTimeLeft_CountsToTheNextMidnightUtc_InEveryZone(string zone) => InZone(zone, () =>
    {
        // 23:30 on 10 March at UTC-7 is 06:30 UTC on the 11th.
        var instant = new DateTimeOffset(2024, 3, 10, 23, 30, 0, TimeSpan.FromHours(-7));
        // From 06:30 to 24:00 UTC is 17.5 hours, or 63,000 seconds.
        Assert.Equal(17 * 3600 + 30 * 60, TimeHelper.GetMidnightTimeLeft(instant));
        Assert.Equal(17 * 3600 + 30 * 60, TimeHelper.GetMidnightTimeLeft(instant.LocalDateTime));

        // Exactly at midnight the count is a full day, not 0.
        Assert.Equal(86_400, TimeHelper.GetMidnightTimeLeft(new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        // Fractions are cut off: 0.4 seconds left gives 0, and 1.4 gives 1.
        Assert.Equal(0, TimeHelper.GetMidnightTimeLeft(new DateTimeOffset(2024, 1, 1, 23, 59, 59, 600, TimeSpan.Zero)));
        Assert.Equal(1, TimeHelper.GetMidnightTimeLeft(new DateTimeOffset(2024, 1, 1, 23, 59, 58, 600, TimeSpan.Zero)));

        var before = DateTimeOffset.UtcNow;
        var left = TimeHelper.GetMidnightTimeLeft();
        var after = DateTimeOffset.UtcNow;
        var midnight = new DateTimeOffset(before.UtcDateTime.Date.AddDays(1), TimeSpan.Zero);
        // The clock moves during the call and the result drops up to a second, so midnight is only
        // known to lie between these two bounds.
        Assert.InRange(midnight, before.AddSeconds(left), after.AddSeconds(left + 1));
    });
}
