/*
 * Checks a counter that gains one unit per period until it reaches its maximum. Time is credited
 * when Check is called, from the span between StartTime and the rig's clock, so the tests set the
 * clock relative to T and then compare Current and StartTime. The rig's save count shows which
 * calls store the profile.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class TimeCounterTests : IDisposable
{
    private const long T = ProfileRig.Start;
    private readonly ProfileRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// By default a full counter with a 540-second period. It is built from a save record, which
    /// lets a test choose StartTime and causes no save of its own.
    /// </summary>
    private Core.TimeCounter Energy(int current = 20, int max = 20, long? start = null) => new(new Dto.TimeCounter
    {
        Id = "energy",
        Period = 540,
        Current = current,
        Max = max,
        StartTime = start ?? T,
        NoLimit = true,
        Offline = true,
    });

    [Fact]
    public void Taking_FromAFullCounter_StartsThePeriod_AndCheckCreditsWholePeriodsKeepingThePartRun()
    {
        var counter = Energy();
        _rig.SetNow(T + 100);

        // The counter was full, so its period begins at this take, at T + 100. Keeping T would
        // credit the 100 idle seconds towards the next unit.
        Assert.True(counter.Extract(5));
        Assert.Equal((15, T + 100), (counter.Current, counter.StartTime));
        Assert.Equal(1, _rig.Saves);

        _rig.SetNow(T + 100 + 539);
        Assert.False(counter.Check());
        // 1079 seconds are one period and 539 seconds. StartTime advances by exactly 540, so the
        // next unit arrives one second later instead of a whole period later.
        _rig.SetNow(T + 100 + 1079);
        Assert.True(counter.Check());
        Assert.Equal((16, T + 100 + 540), (counter.Current, counter.StartTime));
        _rig.SetNow(T + 100 + 1080);
        Assert.True(counter.Check());
        Assert.Equal((17, T + 100 + 1080), (counter.Current, counter.StartTime));
        Assert.True(counter.IsWork);
    }

    [Fact]
    public void LongAbsence_CatchesUpInOneCheck_CappedAtTheMaximum_AndTheCounterGoesIdle()
    {
        var counter = Energy(15, 20);
        _rig.SetNow(T + 10 * 540 + 7);

        // Ten periods have passed but five units are missing, so the credit stops at 20.
        Assert.True(counter.Check());

        Assert.Equal(20, counter.Current);
        Assert.False(counter.IsWork);
        var start = counter.StartTime;
        _rig.SetNow(T + 20 * 540);
        // Check also returns true for a full counter, so true does not mean that a unit was
        // gained.
        Assert.True(counter.Check());
        Assert.Equal((20, start), (counter.Current, counter.StartTime));
    }

    [Fact]
    public void BoughtRefill_OverfillsANoLimitCounter_CheckCreditsNothing_AndTakingRestartsThePeriod()
    {
        var counter = Energy();
        // An add that is not a time refill may pass the maximum of a NoLimit counter: 20 + 20 =
        // 40.
        Assert.True(counter.Add(20, false));
        Assert.Equal(40, counter.Current);

        _rig.SetNow(T + 5000);
        Assert.True(counter.Check());
        Assert.Equal((40, T), (counter.Current, counter.StartTime));

        // The 35 left are still above the maximum of 20, yet StartTime moves to now: the restart
        // depends on the counter having been full before the take.
        Assert.True(counter.Extract(5));
        Assert.Equal((35, T + 5000), (counter.Current, counter.StartTime));
    }

    /// <summary>
    /// A time refill stops at the maximum even with NoLimit. 3 - 9 ends at 0, and 20 + int.MaxValue
    /// stays at int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(true, false, 18, 20, 5, 20)]
    [InlineData(false, false, 18, 20, 5, 20)]
    [InlineData(false, true, 18, 20, 5, 23)]
    [InlineData(false, true, 3, 20, -9, 0)]
    [InlineData(false, true, 20, 20, int.MaxValue, int.MaxValue)]
    public void Add_StopsAtTheMaximumUnlessANonRefillAddToANoLimitCounter(bool fromTime, bool noLimit, int current, int max, int count, int expected)
    {
        var counter = new Core.TimeCounter("c", current, max, 60, noLimit, true);

        Assert.True(counter.Add(count, fromTime));

        Assert.Equal(expected, counter.Current);
        Assert.Equal(1, _rig.Saves);
    }

    [Fact]
    public void RefillOfAFullCounter_ChangesNothing_AndDoesNotSave()
    {
        var counter = Energy();

        Assert.True(counter.Add(3, true));

        Assert.Equal(20, counter.Current);
        Assert.Equal(0, _rig.Saves);
    }

    [Fact]
    public void Extract_OfMoreThanAvailable_FailsWithoutChange()
    {
        var counter = Energy(4, 20, T - 100);

        Assert.False(counter.Extract(5));

        // StartTime must stay too, or a failed take would cost the 100 seconds already run.
        Assert.Equal((4, T - 100), (counter.Current, counter.StartTime));
        Assert.Equal(0, _rig.Saves);
    }

    [Fact]
    public void SetMax_LowersTheMaximumWithoutClamping_UntilUnitsAreTaken()
    {
        var counter = Energy(27, 30);

        // 27 units stay above the new maximum and the counter counts as idle. A maximum below 1
        // becomes 1.
        counter.SetMax(20);
        Assert.Equal((27, 20, false), (counter.Current, counter.Max, counter.IsWork));
        counter.SetMax(-4);
        Assert.Equal(1, counter.Max);
        Assert.Equal(0, _rig.Saves);

        var limited = new Core.TimeCounter("c", 27, 30, 60, false, true);
        limited.SetMax(20);
        // Without NoLimit the result is cut to the maximum: 27 - 2 = 25 becomes 20.
        Assert.True(limited.Extract(2));
        Assert.Equal(20, limited.Current);
    }

    [Fact]
    public void TimeLeft_CountsToTheEndOfThePeriod_AndTotalAddsAPeriodPerFurtherMissingUnit()
    {
        var counter = Energy(17, 20, T);
        _rig.SetNow(T + 40);

        Assert.Equal(TimeSpan.FromSeconds(500), counter.TimeLeft());
        // Three units are missing: 500 seconds for the running period and two full ones after it.
        Assert.Equal(TimeSpan.FromSeconds(500 + 2 * 540), counter.TotalTimeLeft());

        _rig.SetNow(T + 600);
        // Reading the time left credits nothing, so past the end of the period it goes negative:
        // 540 - 600 = -60.
        Assert.Equal(TimeSpan.FromSeconds(-60), counter.TimeLeft());
    }

    [Fact]
    public void ClockSetBack_CreditsNothing_UntilItPassesThePeriodAgain()
    {
        var counter = Energy(10, 20, T);
        _rig.SetNow(T - 3000);

        Assert.False(counter.Check());
        Assert.Equal(10, counter.Current);
    }

    [Fact]
    public void RareChest_StartsEmptyAndRefilling_AndIsFullOneWeekLater()
    {
        // This constructor takes no start time and uses the clock's. The period of 604800 seconds
        // is 7 * 24 * 3600.
        var counter = new Core.TimeCounter("chest_rare", 0, 1, 604800, false, true);
        Assert.Equal(T, counter.StartTime);

        _rig.SetNow(T + 604799);
        Assert.False(counter.Check());
        _rig.SetNow(T + 604800);
        Assert.True(counter.Check());
        Assert.Equal(1, counter.Current);
    }

    [Fact]
    public void Reset_FillsAndSaves_AndTheSaveRecordCarriesTheSevenValues()
    {
        var counter = Energy(3, 20, T - 7);
        counter.Reset();

        Assert.Equal(20, counter.Current);
        Assert.Equal(1, _rig.Saves);
        var record = new Dto.TimeCounter(counter);
        var again = new Core.TimeCounter(record);
        Assert.Equal((counter.Id, counter.Period, counter.Current, counter.Max, counter.StartTime, counter.Offline, counter.NoLimit),
            (again.Id, again.Period, again.Current, again.Max, again.StartTime, again.Offline, again.NoLimit));
    }
}
