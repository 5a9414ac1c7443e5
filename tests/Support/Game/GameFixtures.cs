using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>The small set-up steps the game's fixtures share.</summary>
internal static class GameFixtures
{
    /// <summary>No time servers: the network-time query fails at once instead of going out to the internet.</summary>
    public static void Offline(TestRuntime t) => File.WriteAllText(TimeServerSettings.PathIn(t.DataPath), "[]");

    /// <summary>The calendar clock reads <paramref name="unixSeconds"/> whenever the game asks; set before the clock starts.</summary>
    public static void SetWallClock(TestRuntime t, Func<long> unixSeconds) =>
        GameContext.Of(t.Runtime).WallClock = new WallClock(() => DateTimeOffset.FromUnixTimeSeconds(unixSeconds()).UtcDateTime);
}
