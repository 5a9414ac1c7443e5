/*
 * Runs the game in a desktop window and clicks its Settings tab through the X server, to prove
 * that a press and release with no time between them still open the page. A callback after each
 * late update moves a small state machine forward: accept the agreement, reach home, close
 * whatever covers it, move the pointer, click, then wait for the page. XClick finds the game's
 * window by its size and sends the fake events on a display connection of its own. The outcome is
 * kept in locals that the callback writes and the assertions read once the host has returned.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Duskwater.Engine;
using Duskwater.Engine.UI;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Screen;

/// <summary>
/// A click whose press and release reach the window together (a touchpad's tap, a 0 ms synthetic click)
/// is a tap: the X server's test extension clicks the home screen's Settings tab with no time between
/// the two, through the window's real input.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public partial class ShortClickWindowTests
{
    [WindowFact]
    public void ZeroMillisecondClick_OnTheSettingsTab_OpensTheSettings()
    {
        var data = Path.Combine(Path.GetTempPath(), "mw-short-click-" + Guid.NewGuid().ToString("N"));
        var log = new TestLogSink();
        // Names the step being waited for. It selects the branch that runs in each frame, and it
        // appears in the failure message to show where the run stopped.
        var stage = "the agreement";
        var done = false;
        var frames = 0;
        // A frame number whose meaning follows the stage: the earliest frame for moving the
        // pointer, then the earliest for clicking, and finally the frame of the click itself, from
        // which the timeout is counted.
        var clicked = -1;
        var seen = "";
        var downs = 0;
        try
        {
            // The frame limit ends the run even if a stage is never reached; done then stays false
            // and the final assertion reports the stage.
            var exit = DesktopHost.Run(new DesktopOptions { Frames = 6000, DataPath = data, LogSink = log }, runtime =>
            {
                GameContext.Of(runtime).TutorialBattleOnStart = false;
                Program.Setup(runtime);
                runtime.AddSystem(FramePhase.AfterLateUpdate, () =>
                {
                    frames++;
                    var windows = WindowManager.Instance;
                    if (stage == "the agreement" && windows?.Get<WindowAgreement>() is { } agreement && frames > 30)
                    {
                        agreement.GetComponentsInChildren<Button>().First(b => b.Name == "Accept").OnClick.Invoke();
                        stage = "home";
                    }
                    else if (stage == "home" && windows?.Get<WindowHome>() is { } home && SceneManager.Instance is { IsLoading: false, CurrentScene: App.HomeSceneName } && !windows.IsOpen<WindowFade>())
                    {
                        StartupRig.SkipHomeTutorial(runtime);
                        stage = "settled";
                        // Gives late windows at least 60 frames to appear. If home is reached at
                        // frame 200, the pointer cannot move before frame 260.
                        clicked = frames + 60;
                    }
                    else if (stage == "settled" && frames % 10 == 0)
                    {
                        // Whatever start-up brought over the home screen is closed first, until it stays bare.
                        var over = windows!.Windows.Where(w => w.GameObject.ActiveInHierarchy && w is not (WindowHome or WindowCurrency)).ToList();
                        foreach (var w in over)
                            w.Close();
                        // Closing a window may uncover or open another, so a pass that closed
                        // something never goes on to the click. The next look comes ten frames
                        // later.
                        if (over.Count > 0 || frames < clicked)
                            return;
                        // Brings the canvas layout up to date before the tab's screen rectangle is
                        // read, so the pointer aims at where the tab is now.
                        runtime.Ui.UpdateCanvases();
                        var at = windows.Get<WindowHome>()!.BottomPanel.SettingsToggle.GetComponent<RectTransform>()!.GetScreenRect().Center;
                        XClick.MoveTo(runtime.Screen.Width, runtime.Screen.Height, at);
                        stage = "over the tab";
                        // Ten frames let the motion event reach the game, so that the pointer
                        // already rests on the tab when the button goes down.
                        clicked = frames + 10;
                    }
                    else if (stage == "over the tab" && frames >= clicked)
                    {
                        // The page must not be open yet, otherwise the later success would say
                        // nothing about the click.
                        Assert.False(windows!.Get<WindowHome>()!.SettingsPage.IsCurrent);
                        // Recorded before the click for the failure message: a wrong position, a
                        // covering object or an unexpected window can then be told apart from a
                        // lost click.
                        seen = "pointer at " + runtime.Input.PointerPosition + ", over " + runtime.Ui.Raycast(runtime.Input.PointerPosition)?.GameObject.Name
                            + " of " + string.Join(", ", windows.Windows.Where(w => w.GameObject.ActiveInHierarchy).Select(w => w.GetType().Name));
                        XClick.Click();
                        stage = "clicked";
                        clicked = frames;
                    }
                    else if (stage == "clicked")
                    {
                        // Counts the frames in which the game saw a press. It decides nothing, but
                        // in the failure message a zero means the press never showed up in the
                        // input.
                        downs += runtime.Input.PointerDown ? 1 : 0;
                        if (windows!.Get<WindowHome>()!.SettingsPage.IsCurrent)
                        {
                            done = true;
                            runtime.App.Quit();
                        }
                        else if (frames > clicked + 300)
                        {
                            runtime.App.Quit();
                        }
                    }
                }, runsWhilePaused: true);
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            // Removes the run's own data folder even when the run throws; the folder may not exist
            // if start-up failed early.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
        Assert.True(done, "the settings page after the click, stopped at " + stage + " (" + seen + ", presses seen " + downs + ")");
        Assert.Empty(log.Errors);
    }

    /// <summary>Clicks through the X server's test extension: a motion, then press and release at once.</summary>
    private static partial class XClick
    {
        /// <summary>Puts the pointer over a point of the game's window (pixels, origin bottom-left).</summary>
        public static void MoveTo(int windowWidth, int windowHeight, Vector2 screen) => With(display =>
        {
            // The game's is the one window of its size on the test's own display.
            var root = XDefaultRootWindow(display);
            var window = FindWindow(display, root, (uint)windowWidth, (uint)windowHeight);
            Assert.NotEqual(0u, window);
            // Translating the window's own corner (0, 0) into root coordinates gives its place on
            // the screen, whatever parents a window manager has put around it.
            XTranslateCoordinates(display, window, root, 0, 0, out var left, out var top, out _);
            // X counts y downwards from the top while the game counts it upwards, so y is flipped
            // within the window. With top 100, height 720 and a point at y 50, the pointer goes to
            // 770. Screen -1 means the screen the pointer is on.
            XTestFakeMotionEvent(display, -1, left + (int)screen.X, top + windowHeight - (int)screen.Y, 0);
        });

        /// <summary>The left button down and up with nothing between, as xdotool's click does.</summary>
        public static void Click() => With(display =>
        {
            // Both events carry a delay of 0 and go out over one connection in this order, so the
            // release follows the press immediately.
            XTestFakeButtonEvent(display, 1, true, 0);
            XTestFakeButtonEvent(display, 1, false, 0);
        });

        /// <summary>
        /// Opens a connection for one action and closes it even when an assertion inside throws. A
        /// null name makes Xlib use the DISPLAY environment variable.
        /// </summary>
        private static void With(Action<IntPtr> act)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                act(display);
                // Xlib buffers requests. The sync sends them and waits until the server has
                // processed them, so the events are made by the time the method returns.
                XSync(display, false);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        /// <summary>
        /// Searches the window tree depth first, testing each child before its descendants, and
        /// returns the first window whose width and height both match, or 0 if there is none.
        /// Another window of exactly the same size would be matched if it came earlier.
        /// </summary>
        private static nuint FindWindow(IntPtr display, nuint parent, uint width, uint height)
        {
            // XQueryTree returns 0 on failure, and the child list is null for a window without
            // children, which ends the recursion at the leaves.
            if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
                return 0;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    // The list is an array of pointer-sized window ids, hence the step of
                    // IntPtr.Size.
                    var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XGetGeometry(display, child, out _, out _, out _, out var w, out var h, out _, out _) != 0 && (w, h) == (width, height))
                        return child;
                    if (FindWindow(display, child, width, height) is var hit and not 0)
                        return hit;
                }
                return 0;
            }
            finally
            {
                // Xlib allocated the list, so it has to be released with XFree, also when a match
                // returns early from the loop.
                XFree(children);
            }
        }

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial nuint XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out int count);

        [LibraryImport("libX11.so.6")]
        private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

        [LibraryImport("libX11.so.6")]
        private static partial int XFree(IntPtr data);

        [LibraryImport("libX11.so.6")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static partial bool XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
    }
}
