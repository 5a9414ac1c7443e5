using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Rendering;

/// <summary>
/// Window tests share one window and never run beside other tests: the windowing library is process-wide.
/// Every test class that opens a window belongs to this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "Window";
}

/// <summary>One small window with the Raylib backend, opened for the first window test and closed after the last.</summary>
public sealed class WindowSession : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly RaylibRenderBackend? _backend;

    public WindowSession()
    {
        if (!DisplayCheck.CanOpenWindow(out _))
            return;
        RaylibWindow.Open(Width, Height, "Marrowick render tests");
        _backend = new RaylibRenderBackend(TestRuntime.ContentRoot);
    }

    /// <summary>The folder screenshots are kept in, under the test output.</summary>
    public static string ScreenshotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A headless-stepped runtime that draws into the window.</summary>
    public HeadlessHost NewHost(TestLogSink log, string? contentRoot = null)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            ContentRoot = contentRoot ?? TestRuntime.ContentRoot,
            Renderer = _backend ?? throw new InvalidOperationException("No window."),
            LogSink = log,
            RandomSeed = 7,
            InMemoryPreferences = true,
        });
        host.Input.ScreenWidth = Width;
        host.Input.ScreenHeight = Height;
        return host;
    }

    /// <summary>Steps one frame with a screenshot and loads it back; pixels are read with <see cref="Pixel"/>.</summary>
    public Texture2D Capture(HeadlessHost host, string name, Xunit.Abstractions.ITestOutputHelper output)
    {
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        host.Runtime.RequestScreenshot(path);
        host.Step();
        output.WriteLine($"Screenshot: {path}");
        Console.WriteLine($"Screenshot: {path}");
        return RaylibImageCodec.Decode(path, name) ?? throw new InvalidOperationException($"Screenshot {path} was not written.");
    }

    /// <summary>The colour at a screen point, counted from the bottom-left as the engine does.</summary>
    public static Color Pixel(Texture2D shot, float x, float y) =>
        shot.GetPixel(Math.Clamp((int)x, 0, shot.Width - 1), Math.Clamp(shot.Height - 1 - (int)y, 0, shot.Height - 1));

    public void Dispose()
    {
        if (_backend is null)
            return;
        _backend.Dispose();
        RaylibWindow.Close();
    }
}
