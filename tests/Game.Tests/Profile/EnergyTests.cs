/*
 * Checks the energy counter, the timer that stores it and the buff that makes spending free. The
 * constructor joins one energy object to a shared timer and buff set, which creates the counters;
 * tests then spend, add, or move the clock and step ticks. Published values collect in the rig's
 * Energy list, so tests clear it just before the action they measure.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class EnergyTests : IDisposable
{
    private const long T = ProfileRig.Start;
    private readonly ProfileRig _rig = new();
    private readonly Core.Timer _timer = new();
    private readonly Core.Buffs _buffs = new();
    private readonly Core.Energy _energy = new(new Static.Settings());

    public EnergyTests() => _energy.Initialize(new Static.Settings(), _timer, _buffs);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Initialize_CreatesBothEnergyCounters_FullAndIdle_AndSavesForEach()
    {
        var energy = _timer.GetTimer("energy")!;
        var ads = _timer.GetTimer("energy_ads")!;

        Assert.Same(energy, _energy.Counter);
        Assert.Equal(["energy", "energy_ads"], _timer.TimeCounters.Keys);
        Assert.Equal((20, 20, 540, true, true, T), (energy.Current, energy.Max, energy.Period, energy.NoLimit, energy.Offline, energy.StartTime));
        Assert.Equal((5, 5, 540, false, false), (ads.Current, ads.Max, ads.Period, ads.NoLimit, ads.Offline));
        Assert.False(energy.IsWork || ads.IsWork);
        // One save for each of the two counters created.
        Assert.Equal(2, _rig.Saves);
    }

    /// <summary>
    /// The loaded counter holds 7 of 20, and Initialize must not replace it with a full one.
    /// Subscribe is called once more on purpose: a second registration would put 7 in the list
    /// twice.
    /// </summary>
    [Fact]
    public void Initialize_KeepsCountersALoadedProfileHas_AndRegistersTheRefreshOnce()
    {
        var loaded = new Core.Timer(new Dto.Timer
        {
            TimeCounters = new() { ["energy"] = new Dto.TimeCounter { Id = "energy", Period = 540, Current = 7, Max = 20, StartTime = T, NoLimit = true, Offline = true } },
        });
        var energy = new Core.Energy(null, new Static.Settings());
        energy.Initialize(new Static.Settings(), loaded, _buffs);
        energy.Subscribe();
        _rig.Energy.Clear();

        _rig.T.Step(2);

        // The fixture's own energy publishes its first refreshed value too; the loaded one is heard once.
        Assert.Equal(7, energy.Counter!.Current);
        Assert.Equal([20, 7], _rig.Energy);
    }

    /// <summary>
    /// Spending 5 at T + 10 leaves 15 and starts the 540 second period, so one unit is back at T +
    /// 550 and the value is 16.
    /// </summary>
    [Fact]
    public void SpendingAndRefilling_OverTicks_PublishesEachChangeOfTheValue()
    {
        _rig.SetNow(T + 10);
        _rig.Energy.Clear();

        Assert.True(_energy.RemoveEnergy(5));
        Assert.Equal([15], _rig.Energy);

        // The first refresh after a spend publishes the value again, since only the refresh tracks it.
        _rig.T.Step(2);
        Assert.Equal([15, 15], _rig.Energy);

        _rig.SetNow(T + 10 + 540);
        Assert.Equal(16, _energy.Counter!.Current);
        Assert.Equal([15, 15, 16], _rig.Energy);
        // More ticks with no change in value must publish nothing.
        _rig.T.Step(4);
        Assert.Equal([15, 15, 16], _rig.Energy);
    }

    /// <summary>
    /// Asking for 21 of 20 takes nothing, not even the part that is there, but listeners still
    /// receive the unchanged 20.
    /// </summary>
    [Fact]
    public void RemoveEnergy_OfMoreThanThereIs_FailsAndStillPublishesTheValue()
    {
        _rig.Energy.Clear();

        Assert.False(_energy.RemoveEnergy(21));

        Assert.Equal(20, _energy.Counter!.Current);
        Assert.Equal([20], _rig.Energy);
    }

    /// <summary>
    /// With the buff active even a full spend of 20 reports success, so a true result does not mean
    /// that energy was taken.
    /// </summary>
    [Fact]
    public void RemoveEnergy_WithTheUnlimitedEnergyBuff_ChargesAndPublishesNothing()
    {
        _buffs.AddBuff(Core.Buffs.UnlimitedEnergy, 3600);
        _rig.Energy.Clear();

        Assert.True(_energy.RemoveEnergy(20));

        Assert.Equal(20, _energy.Counter!.Current);
        Assert.Empty(_rig.Energy);
    }

    /// <summary>
    /// The first add goes past the maximum of 20 up to 40. Raising the maximum to 30 does not trim
    /// that, and the add with true neither adds to nor cuts a value already above the limit.
    /// </summary>
    [Fact]
    public void AddEnergyAndSetMax_PublishTheValueAfterTheChange()
    {
        _rig.Energy.Clear();

        _energy.AddEnergy(20, false);
        _energy.SetMax(30);
        _energy.AddEnergy(5, true);

        Assert.Equal([40, 40, 40], _rig.Energy);
        Assert.Equal(30, _energy.Counter!.Max);
    }

    /// <summary>
    /// A taken id is refused without a save, a new one saves once, and removal leaves saving to the
    /// caller.
    /// </summary>
    [Fact]
    public void Timer_AddsACounterOnce_RemovesWithoutSaving_AndLoadsInSavedOrderCheckingEach()
    {
        _rig.Saves = 0;
        Assert.False(_timer.AddTimer("energy", 1, 1, 1, false, true));
        Assert.True(_timer.AddTimer("chest_usual", 86400, 1, 1, false, true));
        Assert.Equal(1, _rig.Saves);
        _timer.RemoveTimer("chest_usual");
        Assert.False(_timer.IsTimerExist("chest_usual"));
        Assert.Null(_timer.GetTimer("chest_usual"));
        Assert.Equal(1, _rig.Saves);

        // Two periods of 540 seconds have passed since the start time, so loading lifts the 10
        // written into the record to 12.
        _rig.SetNow(T + 1080);
        var record = new Dto.Timer(_timer);
        record.TimeCounters!["energy"].Current = 10;
        var loaded = new Core.Timer(record);
        Assert.Equal(["energy", "energy_ads"], loaded.TimeCounters.Keys);
        Assert.Equal(12, loaded.GetTimer("energy")!.Current);
    }
}
