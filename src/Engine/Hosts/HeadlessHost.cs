namespace Duskwater.Engine;

/// <summary>
/// Runs a runtime with no window: a manual clock, scripted input and the null renderer.
/// Tests, benchmarks and --headless runs step it by hand.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Time = options.TimeSource as ManualTimeSource ?? new ManualTimeSource();
        Input = options.Input as ScriptedInput ?? new ScriptedInput();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            ContentRoot = options.ContentRoot,
            DataPath = options.DataPath,
            TimeSource = Time,
            Input = options.Input ?? Input,
            Renderer = options.Renderer ?? new NullRenderBackend(),
            LogSink = options.LogSink,
            RandomSeed = options.RandomSeed,
            InMemoryPreferences = options.InMemoryPreferences,
            UrlLauncher = options.UrlLauncher,
            Debug = options.Debug,
            ProductName = options.ProductName,
        });
    }

    public GameRuntime Runtime { get; }

    public ManualTimeSource Time { get; }

    public ScriptedInput Input { get; }

    /// <summary>Real seconds each stepped frame takes.</summary>
    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Time.Advance(FrameSeconds);
            Runtime.Frame();
        }
    }

    /// <summary>Steps frames until this much time has passed: real time, or game time at the current scale.</summary>
    public void Advance(double seconds, bool realTime = false)
    {
        if (realTime || Runtime.Clock.TimeScale <= 0f)
        {
            var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
            Step(Math.Max(frames, 0));
            return;
        }
        var target = Runtime.Clock.Time + seconds - 1e-9;
        var guard = 0;
        while (Runtime.Clock.Time < target && guard++ < 10_000_000)
            Step();
    }

    /// <summary>Steps until the condition holds; throws with the description when it does not within the limit.</summary>
    public int RunUntil(Func<bool> condition, string description, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"Gave up after {maxFrames} frames waiting for: {description}");
    }

    public void Dispose() => Runtime.Dispose();
}
