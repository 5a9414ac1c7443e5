using Duskwater.Testing;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A headless runtime for profile tests: counts the profile saves asked for, records the events of
/// the profile, drives the clock's Unix seconds by hand and keeps the network time offline.
/// </summary>
internal sealed class ProfileRig : IDisposable
{
    public const long Start = 1_704_067_200;

    private long _now = Start;
    private int _milliseconds;

    public ProfileRig(string? contentRoot = null)
    {
        T = new TestRuntime(contentRoot);
        GameFixtures.Offline(T);
        // One-second frames, not cut short as game time: both ticks of the clock come every second frame.
        T.Host.FrameSeconds = 1f;
        T.Runtime.Clock.MaximumDeltaTime = 1f;
        GameContext.Of(T.Runtime).WallClock = new WallClock(() => DateTimeOffset.FromUnixTimeSeconds(_now).AddMilliseconds(_milliseconds).UtcDateTime);
        ProfileSaveHook.Of(T.Runtime).OnSave = () => Saves++;
        var bus = EventManager.Instance!;
        bus.Subscribe<CurrencyChangeEvent>(e => Currency.Add((e.Type, e.Amount)));
        bus.Subscribe<LastAddedCurrencyChangeEvent>(e => LastAdded.Add((e.Type, e.Amount)));
        bus.Subscribe<InventoryChangeEvent>(_ => InventoryChanges++);
        bus.Subscribe<EnergyChangeEvent>(e => Energy.Add(e.Val));
        _ = TimeManager.Instance;
    }

    public TestRuntime T { get; }

    public int Saves { get; set; }

    public int InventoryChanges { get; set; }

    public List<(ProfilerWalletCurrencyType, long)> Currency { get; } = [];

    public List<(ProfilerWalletCurrencyType, long)> LastAdded { get; } = [];

    public List<int> Energy { get; } = [];

    /// <summary>Moves the wall clock to <paramref name="unixSeconds"/> (plus a fraction) and steps until the clock has read it.</summary>
    public void SetNow(long unixSeconds, int milliseconds = 0)
    {
        _now = unixSeconds;
        _milliseconds = milliseconds;
        T.RunUntil(() => TimeManager.Instance!.NowUnixSeconds == unixSeconds, "the clock reads the new time", 4);
    }

    public void Dispose() => T.Dispose();
}
