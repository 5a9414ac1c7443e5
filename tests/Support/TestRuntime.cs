using System.Numerics;
using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Testing;

/// <summary>
/// A headless runtime for one test: manual clock, scripted input, a fresh data folder that is
/// deleted afterwards, in-memory or on-disk preferences, and a log sink that fails the test on
/// unexpected error lines when disposed.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(string? contentRoot = null, int seed = 12345, bool filePreferences = false, string? dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "marrowick-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataPath = dataPath is null;
        Directory.CreateDirectory(DataPath);
        Log = new TestLogSink();
        Host = new HeadlessHost(new RuntimeOptions
        {
            ContentRoot = contentRoot ?? ContentRoot,
            DataPath = DataPath,
            LogSink = Log,
            RandomSeed = seed,
            InMemoryPreferences = !filePreferences,
        });
    }

    /// <summary>The shipped content folder, copied beside the test assembly.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public ScriptedInput Input => Host.Input;

    public TestLogSink Log { get; }

    public string DataPath { get; }

    private bool OwnsDataPath { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Advance(double seconds, bool realTime = false) => Host.Advance(seconds, realTime);

    public int RunUntil(Func<bool> condition, string description, int maxFrames = 10_000) =>
        Host.RunUntil(condition, description, maxFrames);

    /// <summary>
    /// Steps, letting worker threads answer, until the condition holds. The frames are 1 ms of engine
    /// time with a pause of real time between them: the engine's 10 s limit on a worker counts the stepped
    /// clock, so a worker slowed by a loaded machine is still waited for, up to 20 s of real time. The
    /// frame length is restored afterwards. A wait that also spans seconds of the game's own time (a
    /// pause before a video) may take longer frames, so a busy machine does not spend its 20 s on them.
    /// </summary>
    public void PumpWorkers(Func<bool> condition, string what, float frameSeconds = 0.001f)
    {
        var frame = Host.FrameSeconds;
        Host.FrameSeconds = frameSeconds;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!condition())
            {
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException("Gave up waiting for: " + what);
                Thread.Sleep(2);
                Step();
            }
        }
        finally
        {
            Host.FrameSeconds = frame;
        }
    }

    /// <summary>Presses and releases the pointer at the centre of a UI object, a frame each, as a finger would.</summary>
    public void Tap(Component target)
    {
        Runtime.Ui.UpdateCanvases();
        TapAt(target.GetComponent<RectTransform>()!.GetScreenRect().Center);
    }

    /// <summary>Presses and releases the pointer at a screen point, a frame each.</summary>
    public void TapAt(Vector2 screen)
    {
        Runtime.Ui.UpdateCanvases();
        Input.PointerDown(screen);
        Step();
        Input.PointerUp(screen);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsDataPath)
        {
            try
            {
                Directory.Delete(DataPath, true);
            }
            catch (IOException)
            {
            }
        }
        Log.AssertNoUnexpectedErrors();
    }
}
