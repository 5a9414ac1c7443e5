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
}

/// <summary>
/// Opens a resizable portrait window and runs a runtime in it at the target frame rate. The display
/// is checked before any window call, since the windowing library ends the process without one.
/// </summary>
public static class DesktopHost
{
    public const int NoDisplayExitCode = 2;

    /// <summary>Runs until the window closes, the game quits, or the frame count is reached; returns the exit code.</summary>
    public static int Run(DesktopOptions options, Action<GameRuntime> setup)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine($"{options.ProductName ?? options.Title} cannot open its window: {reason}. Run it on a desktop with X11 and OpenGL, or use --headless.");
            return NoDisplayExitCode;
        }
        var content = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Display sync caps uncapped target rates at the monitor's refresh instead of spinning the CPU.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        var backend = new RaylibRenderBackend(content);
        var runtime = new GameRuntime(new RuntimeOptions
        {
            ContentRoot = content,
            DataPath = options.DataPath,
            TimeSource = new StopwatchTimeSource(),
            Input = new RaylibInputSource(),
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
                    backend.RequestScreenshot(options.ScreenshotPath);
                runtime.Frame();
                if (last || runtime.App.QuitRequested || runtime.Input.CloseRequested)
                    break;
            }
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
        return exit;
    }
}
