/*
 * Checks the game's clock manager: its two ticks per second, pause, slow motion, average frame
 * rate and the time it reports. ClockRig drives a runtime by hand at 1/32 second a frame, ties the
 * wall clock to that same time and counts the ticks, so each result can be worked out in frames.
 * The manager starts its timers when Instance is first used, so tests set the scale they want it
 * to find before that and count frames from there. Real ticks follow real time and game ticks
 * follow the time scale.
 */
using Duskwater.Engine;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class TimeManagerTests
{
    // An exact binary fraction, so 1 / frame is a whole rate and timers count down without drift.
    private const float Frame = 1f / 32f;

    /// <summary>
    /// As Unix time this is 1,704,067,200, the base of the seconds expected below.
    /// </summary>
    private static readonly DateTime _start = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A runtime whose wall clock moves with its manual real time, and counters of both ticks.</summary>
    private sealed class ClockRig : IDisposable
    {
        public ClockRig()
        {
            // The T property is set by its initializer before this body runs, so the runtime and
            // its event manager already exist.
            T.Host.FrameSeconds = Frame;
            GameContext.Of(T.Runtime).WallClock = new WallClock(() => _start.AddSeconds(T.Host.Time.Seconds));
            // Subscribed before TimeManager.Instance is first used, since creation publishes both
            // ticks and a later listener would miss them.
            EventManager.Instance!.Subscribe<UnscaledSecondsTickEvent>(_ => RealTicks++);
            EventManager.Instance!.Subscribe<SecondsTickEvent>(_ => GameTicks++);
        }

        public TestRuntime T { get; } = new();

        public GameClock Clock => T.Runtime.Clock;

        public int RealTicks { get; private set; }

        public int GameTicks { get; private set; }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Creation_PublishesBothTicks_AndLaterTicksComeOneSecondPlusOneFrameApart()
    {
        using var rig = new ClockRig();
        rig.T.Step(3);

        var clock = TimeManager.Instance!;
        Assert.Equal((1, 1), (rig.RealTicks, rig.GameTicks));
        Assert.Equal(_start.AddSeconds(3 * Frame), clock.Now);
        Assert.Equal(DateTimeKind.Utc, clock.Now.Kind);
        Assert.Equal(1_704_067_200, clock.NowUnixSeconds);

        // The timer reaches 0 after 32 frames of 1/32 s; the tick fires on the frame after.
        rig.T.Step(32);
        Assert.Equal((1, 1), (rig.RealTicks, rig.GameTicks));
        rig.T.Step();
        Assert.Equal((2, 2), (rig.RealTicks, rig.GameTicks));
        Assert.Equal(1_704_067_201, clock.NowUnixSeconds);
        rig.T.Step(33);
        Assert.Equal((3, 3), (rig.RealTicks, rig.GameTicks));
    }

    [Fact]
    public void Paused_StopsTheGameTick_WhileRealTicksAndUnixSecondsGoOn()
    {
        using var rig = new ClockRig();
        rig.T.Step();
        var clock = TimeManager.Instance!;
        var before = clock.NowUnixSeconds;

        clock.SetPause(true);
        Assert.Equal(0f, rig.Clock.TimeScale);
        // Three tick periods of 33 frames bring the real ticks from 1 to 4, while the game timer
        // stands still.
        rig.T.Step(33 * 3);

        Assert.Equal(1, rig.GameTicks);
        Assert.Equal(4, rig.RealTicks);
        Assert.Equal(before + 3, clock.NowUnixSeconds);

        clock.SetPause(false);
        Assert.Equal(1f, rig.Clock.TimeScale);
        // The game timer was stopped with its whole second left, so one frame is not enough; the
        // 33 after it use the second up.
        rig.T.Step();
        Assert.Equal(1, rig.GameTicks);
        rig.T.Step(33);
        Assert.Equal(2, rig.GameTicks);
    }

    [Fact]
    public void GameTick_FollowsTheTimeScale()
    {
        using var rig = new ClockRig();
        rig.T.Step();
        rig.Clock.TimeScale = 0.5f;
        // Creates the manager here, so its timers start after the scale was set.
        TimeManager.Instance!.Touch();

        // Half-speed game time needs 64 frames to use up the second.
        rig.T.Step(64);
        Assert.Equal(1, rig.GameTicks);
        rig.T.Step();
        Assert.Equal(2, rig.GameTicks);
        // The real tick came at frame 33 and the next is due at 66, so 65 frames give two,
        // counting the one at creation.
        Assert.Equal(2, rig.RealTicks);
    }

    [Fact]
    public void SlowMo_ScalesThePhysicsStep_AndEndsAtScaleOne_WhateverTheStartScale()
    {
        using var rig = new ClockRig();
        rig.Clock.TimeScale = 0.5f;
        rig.T.Step();
        var clock = TimeManager.Instance!;
        var startStep = rig.Clock.FixedDeltaTime;

        clock.SlowMo(0.5f, 0.2f);
        // The slow scale replaces the current one and is not multiplied with it: 0.2, not 0.5
        // times 0.2.
        Assert.Equal(0.2f, rig.Clock.TimeScale);
        Assert.Equal(startStep * 0.2f, rig.Clock.FixedDeltaTime);

        // 0.5 s of real time is 16 frames; the 16th ends it.
        rig.T.Step(15);
        Assert.Equal(0.2f, rig.Clock.TimeScale);
        rig.T.Step();
        Assert.Equal(1f, rig.Clock.TimeScale);
        Assert.Equal(startStep, rig.Clock.FixedDeltaTime);

        // A pause resumes at the scale found at creation, not at 1.
        clock.SetPause(true);
        clock.SetPause(false);
        Assert.Equal(0.5f, rig.Clock.TimeScale);
    }

    [Fact]
    public void SetPause_DuringSlowMo_EndsIt_AndRestoresTheStartScaleAndStep()
    {
        using var rig = new ClockRig();
        rig.Clock.TimeScale = 0.8f;
        rig.T.Step();
        var clock = TimeManager.Instance!;
        var startStep = rig.Clock.FixedDeltaTime;

        // Two seconds are 64 frames, so the run is cut off after 4 of them. The 100 frames stepped
        // later go past its planned end, where it would have set the scale to 1.
        clock.SlowMo(2f, 0.25f);
        rig.T.Step(4);
        clock.SetPause(false);
        Assert.Equal(0.8f, rig.Clock.TimeScale);
        Assert.Equal(startStep, rig.Clock.FixedDeltaTime);

        // The cancelled slow motion no longer ends anything.
        rig.T.Step(100);
        Assert.Equal(0.8f, rig.Clock.TimeScale);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(0f, 0.3f)]
    public void SlowMo_WithNoScaleOrWhilePaused_ChangesNothing(float scaleBefore, float slowScale)
    {
        using var rig = new ClockRig();
        rig.T.Step();
        var clock = TimeManager.Instance!;
        // Pauses only in the row with scale 0; in the others this leaves the scale at 1.
        clock.SetPause(scaleBefore == 0f);
        var step = rig.Clock.FixedDeltaTime;

        clock.SlowMo(1f, slowScale);
        // 40 frames outlast the 32 of a one second slow motion, so a late reset at its end would
        // show too.
        rig.T.Step(40);

        Assert.Equal(scaleBefore, rig.Clock.TimeScale);
        Assert.Equal(step, rig.Clock.FixedDeltaTime);
    }

    [Fact]
    public void AverageFps_IsZeroUntil31Steps_ThenChangesEvery31()
    {
        using var rig = new ClockRig();
        rig.T.Step();
        var clock = TimeManager.Instance!;

        // The step at creation counts as the first of the group.
        rig.T.Step(29);
        Assert.Equal(0, clock.AverageFps);
        rig.T.Step();
        Assert.Equal(32, clock.AverageFps);

        rig.T.Host.FrameSeconds = 1f / 16f;
        // The old value of 32 stays until 31 frames of 1/16 second are in, then the average
        // becomes 16.
        rig.T.Step(30);
        Assert.Equal(32, clock.AverageFps);
        rig.T.Step();
        Assert.Equal(16, clock.AverageFps);
    }

    [Fact]
    public void AverageFps_LeavesOutFramesThatTookNoTime()
    {
        using var rig = new ClockRig();
        rig.T.Step();
        var clock = TimeManager.Instance!;
        rig.T.Step(20);

        // A frame of no time has no rate. The count goes 1 + 20 = 21, skips these 15, reaches 30
        // after nine more frames and 31 with the tenth.
        rig.T.Host.FrameSeconds = 0f;
        rig.T.Step(15);
        rig.T.Host.FrameSeconds = Frame;
        Assert.Equal(0, clock.AverageFps);
        rig.T.Step(9);
        Assert.Equal(0, clock.AverageFps);
        rig.T.Step();
        Assert.Equal(32, clock.AverageFps);
    }

    [Fact]
    public void Resume_RefreshesNowAtOnce_AndUnixSecondsAtTheNextTick()
    {
        using var rig = new ClockRig();
        rig.T.Step();
        var clock = TimeManager.Instance!;
        var unix = clock.NowUnixSeconds;

        rig.T.Runtime.SetApplicationPaused(true);
        // 600 seconds pass with no frame stepped, so Now keeps its last value until the
        // application resumes.
        rig.T.Host.Time.Advance(600);
        Assert.Equal(_start.AddSeconds(Frame), clock.Now);
        rig.T.Runtime.SetApplicationPaused(false);

        Assert.Equal(_start.AddSeconds(600 + Frame), clock.Now);
        // Resuming publishes no tick by itself, so the Unix seconds still hold the value from
        // before the pause.
        Assert.Equal(unix, clock.NowUnixSeconds);
    }

    [Fact]
    public void BuffCountdown_ReadsTheClocksUnixSeconds()
    {
        using var rig = new ClockRig();
        rig.T.Step();
        var now = TimeManager.Instance!.NowUnixSeconds;

        // These overloads take no current time and read it from the manager. The first letter of
        // each key serves as the unit word, so the result does not depend on a language.
        Assert.Equal("1m 1s", TimeHelper.GetBuffTimeLeft(now + 61, key => key[..1]));
        Assert.Equal("1d 2h 3m", TimeHelper.GetBuffTimeLeftWithMinutes(now + 86_400 + 7_200 + 180, key => key[..1]));
    }
}
