namespace Duskwater.Ironvale;

/// <summary>
/// The game's clock: once per frame it refreshes the UTC time, publishes the one-second ticks of real
/// time (<see cref="UnscaledSecondsTickEvent"/>) and game time (<see cref="SecondsTickEvent"/>), ends
/// slow motion and measures the frame rate. It also owns the game-time pause and slow motion. Stored
/// timers compare against <see cref="NowUnixSeconds"/>. Main thread only.
/// </summary>
/// <remarks>
/// A tick fires on the first frame that finds its timer at 0 or below, and the timer restarts at
/// exactly 1 without carrying the overshoot, so ticks come about one second plus one frame apart.
/// Both timers start at 0, so the step run at creation publishes both ticks.
/// </remarks>
public sealed class TimeManager : Singleton<TimeManager>
{
    public const string SlowMoSound = "slow_mo";

    /// <summary>Frames averaged into one <see cref="AverageFps"/> value.</summary>
    public const int FpsGroupFrames = 31;

    private float _startTimeScale;
    private float _secondsTimerValue;
    private float _unscaledSecondsTimerValue;
    private float _slowMoTimer;
    private float _physicDelta;
    private float _averageFpsCounter;
    private int _averageFpsFrames;

    /// <summary>The UTC time at the last real-time tick or resume.</summary>
    public DateTime Now { get; private set; }

    /// <summary>The average frame rate of the last complete group of 31 frames; 0 until the first group completes.</summary>
    public int AverageFps { get; private set; }

    /// <summary>Unix seconds (UTC) at the last real-time tick.</summary>
    public long NowUnixSeconds { get; private set; }

    /// <summary>
    /// Pauses game time (scale 0) or resumes it at the scale found when the clock was created. Either
    /// way the physics step goes back to its start value and slow motion ends.
    /// </summary>
    public void SetPause(bool pause)
    {
        var clock = Runtime.Clock;
        clock.TimeScale = pause ? 0f : _startTimeScale;
        clock.FixedDeltaTime = _physicDelta;
        _slowMoTimer = 0f;
    }

    /// <summary>
    /// Slows game time to <paramref name="timeScale"/> for <paramref name="time"/> real seconds, with the
    /// physics step scaled alike, and plays the slow-motion sound. Does nothing while paused; a scale of
    /// 0 or less plays only the sound.
    /// </summary>
    public void SlowMo(float time, float timeScale)
    {
        var clock = Runtime.Clock;
        if (clock.TimeScale <= 0f)
            return;
        AudioManager.Instance?.PlayOneShot(SlowMoSound);
        if (timeScale <= 0f)
            return;
        _slowMoTimer = time;
        clock.TimeScale = timeScale;
        clock.FixedDeltaTime = _physicDelta * timeScale;
    }

    protected override void OnAwaken()
    {
        Step();
        _startTimeScale = Runtime.Clock.TimeScale;
        _physicDelta = Runtime.Clock.FixedDeltaTime;
    }

    protected override void Update() => Step();

    protected override void OnApplicationPause(bool paused)
    {
        // Unix seconds follow at the next real-time tick.
        if (!paused)
            Now = WallClock.Of(Runtime).UtcNow;
    }

    private void Step()
    {
        var clock = Runtime.Clock;
        var realDelta = clock.UnscaledDeltaTime;

        if (_unscaledSecondsTimerValue <= 0f)
        {
            Now = WallClock.Of(Runtime).UtcNow;
            NowUnixSeconds = new DateTimeOffset(Now).ToUnixTimeSeconds();
            EventManager.Instance?.Publish(new UnscaledSecondsTickEvent());
            _unscaledSecondsTimerValue = 1f;
        }
        else
        {
            _unscaledSecondsTimerValue -= realDelta;
        }

        if (_secondsTimerValue <= 0f)
        {
            EventManager.Instance?.Publish(new SecondsTickEvent());
            _secondsTimerValue = 1f;
        }
        else
        {
            _secondsTimerValue -= clock.FrameDeltaTime;
        }

        if (_slowMoTimer > 0f)
        {
            _slowMoTimer -= realDelta;
            if (_slowMoTimer <= 0f)
            {
                // Slow motion ends at normal speed, whatever scale the clock started with.
                clock.TimeScale = 1f;
                clock.FixedDeltaTime = _physicDelta;
            }
        }

        // A frame that took no real time has no rate; it is left out of the group.
        if (realDelta <= 0f)
            return;
        _averageFpsCounter += (int)(1f / realDelta);
        _averageFpsFrames++;
        if (_averageFpsFrames >= FpsGroupFrames)
        {
            AverageFps = (int)(_averageFpsCounter / FpsGroupFrames);
            _averageFpsCounter = 0f;
            _averageFpsFrames = 0;
        }
    }
}
