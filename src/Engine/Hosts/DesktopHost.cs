using Duskwater.Engine.Backends.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskwater.Engine;

public sealed class DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The window's title, as the game's start-up gives it.</summary>
    public string Title { get; init; } = AppInfo.DefaultProductName;

    /// <summary>The product's name for the runtime and the host's messages; the title when left null.</summary>
    public string? ProductName { get; init; }

    /// <summary>Where the runtime's log lines go; the console when left null.</summary>
    public ILogSink? LogSink { get; init; }

    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Write the last frame here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public string? ContentRoot { get; init; }
    public string? DataPath { get; init; }
    public bool Debug { get; init; }

    /// <summary>
    /// The runtime's real time; a stopwatch when left null. Window tests give one that moves by a fixed
    /// step each frame, so real-time countdowns take the same frames however slowly a loaded machine draws.
    /// </summary>
    public IRealTimeSource? TimeSource { get; init; }

    /// <summary>
    /// The advice after "cannot open its window: reason." when no window opens; null prints none (a
    /// tool that needs the window gives its own).
    /// </summary>
    public string? NoDisplayAdvice { get; init; } = DesktopHost.DefaultNoDisplayAdvice;
}

/// <summary>
/// Opens a resizable portrait window and runs a runtime in it at the target frame rate. The display
/// is checked before any window call, since the windowing library ends the process without one.
/// </summary>
public static class DesktopHost
{
    public const int NoDisplayExitCode = 2;

    public const string DefaultNoDisplayAdvice = "Run it on a desktop with X11 and OpenGL, or use --headless.";

    /// <summary>The run went well but the screenshot asked for could not be written.</summary>
    public const int ScreenshotFailedExitCode = 1;

    /// <summary>
    /// Opens the window and tells whether the graphics library really has one. Tests replace it to play a
    /// library that fails on a display that passed the check.
    /// </summary>
    internal static Func<DesktopOptions, bool> OpenWindow { get; set; } = options =>
    {
        Rl.InitWindow(options.Width, options.Height, options.Title);
        return Rl.IsWindowReady();
    };

    private static string NoWindow(DesktopOptions options, string reason) =>
        $"{options.ProductName ?? options.Title} cannot open its window: {reason}." + (options.NoDisplayAdvice is { } advice ? " " + advice : "");

    /// <summary>Runs until the window closes, the game quits, or the frame count is reached; returns the exit code.</summary>
    public static int Run(DesktopOptions options, Action<GameRuntime> setup)
    {
        // Asked again for every window: a display that went away since the first check must not reach the library.
        if (!DisplayCheck.CanOpenWindowNow(out var reason))
        {
            Console.Error.WriteLine(NoWindow(options, reason));
            return NoDisplayExitCode;
        }
        var content = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Display sync caps uncapped target rates at the monitor's refresh instead of spinning the CPU.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        if (!GraphicsLibraries.Open(() => OpenWindow(options)))
        {
            // No window means no context: any later call would end the process, closing it included.
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.Error.WriteLine(NoWindow(options, $"the graphics library could not create one on the display \"{display}\" (OpenGL 3.3 is needed)"));
            return NoDisplayExitCode;
        }
        var backend = new RaylibRenderBackend(content);
        using var input = new RaylibInputSource();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            ContentRoot = content,
            DataPath = options.DataPath,
            TimeSource = options.TimeSource ?? new StopwatchTimeSource(),
            Input = input,
            Renderer = backend,
            Debug = options.Debug,
            ProductName = options.ProductName ?? options.Title,
            LogSink = options.LogSink,
        });
        var exit = 0;
        try
        {
            runtime.Audio.OpenDevice();
            setup(runtime);
            Rl.SetTargetFPS(runtime.App.TargetFrameRate);
            var targetFps = runtime.App.TargetFrameRate;
            // The window's focus stands in for a phone app going to the background and back; the
            // state at the first frame is the baseline, only later changes are reported.
            bool? focused = null;
            var shot = false;
            for (var frame = 1; ; frame++)
            {
                var nowFocused = Rl.IsWindowFocused();
                if (focused is { } was && was != nowFocused)
                    runtime.SetApplicationPaused(!nowFocused);
                focused = nowFocused;
                if (runtime.App.TargetFrameRate != targetFps)
                {
                    targetFps = runtime.App.TargetFrameRate;
                    Rl.SetTargetFPS(targetFps);
                }
                var last = options.Frames > 0 && frame >= options.Frames;
                if (last && options.ScreenshotPath is not null)
                    shot = backend.RequestScreenshot(options.ScreenshotPath);
                runtime.Frame();
                if (last || runtime.App.QuitRequested || runtime.Input.CloseRequested)
                    break;
            }
            // Closed before a frame count: the last frame is drawn once more, this time into the file.
            if (!shot && options.ScreenshotPath is not null && backend.RequestScreenshot(options.ScreenshotPath))
                backend.Render(runtime);
            runtime.Quit();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Game loop");
            exit = 1;
        }
        finally
        {
            runtime.Dispose();
            backend.Dispose();
            Rl.CloseWindow();
        }
        if (exit == 0 && backend.ScreenshotFailure is { } failure)
        {
            Console.Error.WriteLine($"{options.ProductName ?? options.Title}: {failure}.");
            exit = ScreenshotFailedExitCode;
        }
        return exit;
    }
}
