namespace Duskwater.Engine;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>; scale 0 pauses it) and real time, with the deltas of
/// the current frame. Values are updated once at the start of each frame and stay fixed during it,
/// except <see cref="DeltaTime"/>, which reads the fixed step inside physics steps.
/// </summary>
public sealed class GameClock
{
    private readonly IRealTimeSource _source;
    private double _lastReal;
    private float _timeScale = 1f;
    // DeltaTime is read by every component every frame: kept ready instead of choosing on each read.
    private float _deltaTime;
    private float _frameDeltaTime;
    private float _fixedDeltaTime = 0.02f;
    private bool _inFixedStep;
    // Real seconds spent in application pauses, cut out of the real time the game sees.
    private double _pausedSeconds;
    private bool _paused;

    internal GameClock(IRealTimeSource source)
    {
        _source = source;
        _lastReal = source.Seconds;
        StartReal = _lastReal;
    }

    private double StartReal { get; }

    /// <summary>Game seconds since start; stands still while the scale is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start, at the start of this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, read now (moves within a frame); the application's pauses are not counted.</summary>
    public double RealtimeSinceStartup => _paused ? UnscaledTime : _source.Seconds - StartReal - _pausedSeconds;

    /// <summary>
    /// Real seconds of this frame, paused or not: the clock of what runs during an application pause
    /// (an ad's own screen). Everything else reads <see cref="UnscaledDeltaTime"/>, which is 0 then.
    /// </summary>
    public float WallDeltaTime { get; private set; }

    public float DeltaTime => _deltaTime;

    public float FrameDeltaTime
    {
        get => _frameDeltaTime;
        private set
        {
            _frameDeltaTime = value;
            RefreshDeltaTime();
        }
    }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds simulated by the physics steps so far.</summary>
    public double FixedTime { get; internal set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            _fixedDeltaTime = value;
            RefreshDeltaTime();
        }
    }

    /// <summary>Longest game delta one frame may take, so a stall does not run hundreds of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    public bool InFixedStep
    {
        get => _inFixedStep;
        internal set
        {
            _inFixedStep = value;
            RefreshDeltaTime();
        }
    }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    private void RefreshDeltaTime() => _deltaTime = _inFixedStep ? _fixedDeltaTime : _frameDeltaTime;

    internal void BeginFrame(bool paused = false)
    {
        var now = _source.Seconds;
        var real = (float)Math.Max(0, now - _lastReal);
        _lastReal = now;
        WallDeltaTime = real;
        _paused = paused;
        if (paused)
        {
            _pausedSeconds += real;
            UnscaledDeltaTime = 0f;
            FrameDeltaTime = 0f;
            return;
        }
        UnscaledDeltaTime = real;
        UnscaledTime = now - StartReal - _pausedSeconds;
        FrameDeltaTime = Math.Min(real, MaximumDeltaTime) * _timeScale;
        Time += FrameDeltaTime;
        FrameCount++;
    }
}
