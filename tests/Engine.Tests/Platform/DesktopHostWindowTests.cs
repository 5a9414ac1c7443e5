/*
 * Runs the desktop host from start to exit and checks its exit codes, its error text and the
 * picture it leaves. The Run helper starts the host with a small green scene and captures what it
 * writes to the error stream. Several tests replace state that the whole process shares, namely
 * Console.Error, the DesktopHost.OpenWindow hook and the DISPLAY variable, and put it back in a
 * finally block so that a failure does not spoil later tests.
 */
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Engine.Tests.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Platform;

/// <summary>The desktop host's own ends: a window closed before a frame count, a screenshot that cannot be written, a window the library cannot make, windows one after another (with the graphics libraries kept loaded between them), a display that went away.</summary>
[Collection(OwnWindowCollection.Name)]
[Trait("Window", "Own")]
[Trait("Category", "Window")]
public class DesktopHostWindowTests
{
    private static readonly string _folder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>Asks the host to end after a few frames, as a closed window does.</summary>
    private sealed class QuitSoon : Component
    {
        private int _frames;

        protected override void Update()
        {
            // Compared for equality, so Quit is called once, on the fifth update. Runs with a
            // frame count of 2 or 3 end on their count before this is reached.
            if (++_frames == 5)
                Runtime.App.Quit();
        }
    }

    private static void Scene(GameRuntime runtime)
    {
        var camera = new GameObject(runtime, "Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.2f, 0.5f, 0.3f);
        new GameObject(runtime, "Quit").AddComponent<QuitSoon>();
    }

    private static (int Exit, string Errors) Run(DesktopOptions options)
    {
        // The error stream belongs to the process, so it is restored below even if the host
        // throws.
        var saved = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            // Tuple elements are evaluated from left to right, so the text is read only after the
            // host has returned.
            return (DesktopHost.Run(options, Scene), errors.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    [WindowFact]
    public void Screenshot_WithoutAFrameCount_IsTheLastFrame_WhenTheWindowCloses()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "closed-window.png");
        // A picture left by an earlier run would let the test pass without a new one. The folder
        // is created first because Delete throws if the folder is missing, though not if only the
        // file is.
        File.Delete(path);

        // No frame count is given, so only the scene's own Quit ends this run.
        var (exit, _) = Run(new DesktopOptions { ScreenshotPath = path, ContentRoot = TestRuntime.ContentRoot });

        Assert.Equal(0, exit);
        var shot = RaylibImageCodec.Decode(path, "shot");
        Assert.NotNull(shot);
        var pixel = shot.GetPixel(270, 480);
        // The clear colour has green 0.5 and red 0.2; the limits leave 0.1 for rounding, and a
        // black or white picture still fails.
        Assert.True(pixel.G > 0.4f && pixel.R < 0.3f, $"expected the camera's green, got {pixel.ToHex()}");
    }

    [WindowFact]
    public void Screenshot_ThatCannotBeWritten_FailsTheRun_WithOneLineAndNoStackTrace()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");

        var (exit, errors) = Run(new DesktopOptions { Frames = 3, ScreenshotPath = Path.Combine(blocker, "shot.png"), ContentRoot = TestRuntime.ContentRoot, ProductName = "Marrowick" });

        Assert.Equal(DesktopHost.ScreenshotFailedExitCode, exit);
        // A stack trace would add lines of its own, so a single non-empty line rules one out.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Marrowick: the screenshot could not be written to \"{Path.Combine(blocker, "shot.png")}\"", line);
        File.Delete(blocker);
    }

    [WindowFact]
    public void WindowTheLibraryCannotMake_AfterTheDisplayCheck_ExitsWithTheDisplayCode()
    {
        var open = DesktopHost.OpenWindow;
        // Stands in for a library that fails after the display check has passed, which a working
        // display would not show.
        DesktopHost.OpenWindow = _ => false;
        try
        {
            var ran = false;
            var saved = Console.Error;
            var errors = new StringWriter();
            Console.SetError(errors);
            int exit;
            try
            {
                // Calls the host directly instead of the Run helper, because the test needs its
                // own scene callback to see whether the scene was ever built.
                exit = DesktopHost.Run(new DesktopOptions { ProductName = "Marrowick" }, _ => ran = true);
            }
            finally
            {
                Console.SetError(saved);
            }

            Assert.Equal(DesktopHost.NoDisplayExitCode, exit);
            Assert.False(ran);
            Assert.Contains("Marrowick cannot open its window: the graphics library could not create one", errors.ToString());
        }
        finally
        {
            DesktopHost.OpenWindow = open;
        }
    }

    [WindowFact]
    public void Display_AfterTheCheck_TakesEveryNewConnection_AsTheLastOneLeaves()
    {
        // A server that resets when its last client leaves refuses some of these at once; the check
        // keeps one connection open so that it never gets there.
        Assert.True(DisplayCheck.CanOpenWindow(out _));
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Sixty connections are opened in quick succession and the refusals counted, since a
        // server that is resetting may turn away only some of them.
        var refused = Enumerable.Range(0, 60).Count(i => !DisplayCheck.CanOpenDisplay(display, out _));
        Assert.Equal(0, refused);
    }

    [WindowFact]
    public void Windows_ClosedAndOpenedBackToBack_EachRunToTheirEnd()
    {
        for (var i = 0; i < 8; i++)
        {
            // Two frames are enough to open, draw and close, and the next window follows at once
            // with no pause between them.
            var (exit, errors) = Run(new DesktopOptions { Frames = 2, ContentRoot = TestRuntime.ContentRoot });
            Assert.True(exit == 0, $"window {i + 1} ended with {exit}: {errors}");
        }
    }

    [WindowFact]
    public void GraphicsLibraries_TheWindowUsed_StayLoaded_AfterItCloses()
    {
        // Unloaded at every close and loaded again at the next window, they used up the C library's
        // static thread-local storage: window 207 of a process found no frame-buffer configs and crashed.
        for (var i = 0; i < 2; i++)
        {
            var (exit, errors) = Run(new DesktopOptions { Frames = 2, ContentRoot = TestRuntime.ContentRoot });
            Assert.True(exit == 0, $"window {i + 1} ended with {exit}: {errors}");
        }

        // Read after both windows have closed, so whatever is listed here has outlived them.
        var mapped = GraphicsLibraries.Mapped();
        Assert.Contains(mapped, path => Path.GetFileName(path).StartsWith("libGL", StringComparison.Ordinal));
        // Each library that the host claims to hold must really still be mapped into the process.
        Assert.All(GraphicsLibraries.Held, path => Assert.Contains(path, mapped));
    }

    [WindowFact]
    public void Display_GoneAfterTheFirstCheck_ExitsWithTheDisplayCode_WithoutCallingTheLibrary()
    {
        Assert.True(DisplayCheck.CanOpenWindow(out _));
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var open = DesktopHost.OpenWindow;
        var called = false;
        // Records the call and reports failure, so that even a wrong call opens no window.
        DesktopHost.OpenWindow = _ =>
        {
            called = true;
            return false;
        };
        // Changed only after a check has succeeded, so the host has to look at the display again
        // instead of relying on that earlier answer.
        Environment.SetEnvironmentVariable("DISPLAY", ":9931");
        try
        {
            var (exit, errors) = Run(new DesktopOptions { ProductName = "Marrowick" });

            Assert.Equal(DesktopHost.NoDisplayExitCode, exit);
            Assert.False(called);
            Assert.Contains("Marrowick cannot open its window: the display \":9931\" cannot be opened", errors);
        }
        finally
        {
            // If the variable was unset before, the saved value is null, and setting null removes
            // it again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            DesktopHost.OpenWindow = open;
        }
    }
}
