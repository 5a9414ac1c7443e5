using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Where the game reads the calendar time (UTC). The clock asks it at every real-time tick and on
/// resume; a test sets a settable one with <c>GameContext.Of(runtime).WallClock = new WallClock(...)</c>
/// before the clock is created.
/// </summary>
public sealed class WallClock(Func<DateTime> utcNow)
{
    /// <summary>The machine's clock.</summary>
    public static readonly WallClock System = new(() => DateTime.UtcNow);

    public DateTime UtcNow => DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc);

    /// <summary>The runtime's wall clock (a façade over <see cref="GameContext.WallClock"/>).</summary>
    public static WallClock Of(GameRuntime runtime) => GameContext.Of(runtime).WallClock;
}
