/*
 * Checks that X11ButtonWatch hears a click with no time between press and release, which polling
 * the button's state could miss. The test injects the click with XTest over its own X connection,
 * then drains the watch until both changes arrive.
 */
using System.Runtime.InteropServices;
using Duskwater.Engine.Backends.Raylib;
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Platform;

[Trait("Category", "Window")]
public partial class X11ButtonWatchTests
{
    [WindowFact]
    public void ZeroMillisecondClick_IsHeardAsAPressAndARelease()
    {
        // The watch must be open before the click is injected, or there would be nothing to hear.
        using var watch = X11ButtonWatch.TryOpen();
        Assert.NotNull(watch);
        var display = XOpenDisplay(IntPtr.Zero);
        XTestFakeButtonEvent(display, 1, true, 0);
        XTestFakeButtonEvent(display, 1, false, 0);
        // Xlib buffers requests; XSync sends them and waits until the server has handled them.
        XSync(display, false);
        XCloseDisplay(display);
        var heard = new List<bool>();
        // Events reach the watch's connection on their own time, so it is polled for up to about
        // half a second.
        for (var i = 0; i < 50 && heard.Count < 2; i++)
        {
            Thread.Sleep(10);
            watch.Drain(heard);
        }
        Assert.Equal([true, false], heard);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
}
