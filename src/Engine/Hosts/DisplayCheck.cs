using System.Runtime.InteropServices;

namespace Duskwater.Engine;

/// <summary>
/// Tells whether a window can be opened, without touching the windowing library, which ends the
/// process when no display exists.
/// </summary>
/// <remarks>
/// The first check that finds the display keeps its connection open for the rest of the process. An
/// X server started for one program (Xvfb, as xvfb-run starts it) resets whenever its last client
/// leaves, and refuses connections while it does; a window closed and the next one opened at once
/// would meet that reset, and the windowing library ends the process when it cannot connect. With one
/// connection always held the server never resets under us.
/// </remarks>
public static partial class DisplayCheck
{
    private static readonly Lazy<(bool Ok, string Reason)> _current = new(CheckCurrent);

    // Never closed: the connection goes with the process.
    private static IntPtr _held;

    /// <summary>
    /// Whether the display named by DISPLAY can be opened. Checked once per process: a display server
    /// that is still starting gets a few short retries, and every later caller gets the same answer.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        var (ok, why) = _current.Value;
        reason = why;
        return ok;
    }

    /// <summary>
    /// As <see cref="CanOpenWindow"/>, then asks the display again: the answer of the first check
    /// does not say the server is still there. Call right before opening a window.
    /// </summary>
    public static bool CanOpenWindowNow(out string reason)
    {
        if (!CanOpenWindow(out reason))
            return false;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        var handle = OpenWithRetries(Environment.GetEnvironmentVariable("DISPLAY"), out reason);
        if (handle == IntPtr.Zero)
            return false;
        XCloseDisplay(handle);
        return true;
    }

    private static (bool, string) CheckCurrent()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return (true, "");
        _held = OpenWithRetries(Environment.GetEnvironmentVariable("DISPLAY"), out var reason);
        return (_held != IntPtr.Zero, reason);
    }

    /// <summary>A connection to the display, with a few short retries for a server that is starting or resetting.</summary>
    private static IntPtr OpenWithRetries(string? display, out string reason)
    {
        reason = "";
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var handle = Open(display, out reason);
            if (handle != IntPtr.Zero)
                return handle;
            if (string.IsNullOrEmpty(display) || reason.Contains("not installed", StringComparison.Ordinal))
                break;
            Thread.Sleep(100);
        }
        return IntPtr.Zero;
    }

    /// <summary>Tries to open and close the named X11 display.</summary>
    public static bool CanOpenDisplay(string? display, out string reason)
    {
        var handle = Open(display, out reason);
        if (handle == IntPtr.Zero)
            return false;
        XCloseDisplay(handle);
        return true;
    }

    private static IntPtr Open(string? display, out string reason)
    {
        if (string.IsNullOrEmpty(display))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "only a Wayland display is set; the window needs X11 (DISPLAY), for example through XWayland"
                : "no display is set (DISPLAY is empty)";
            return IntPtr.Zero;
        }
        try
        {
            var handle = XOpenDisplay(display);
            reason = handle == IntPtr.Zero ? $"the display \"{display}\" cannot be opened" : "";
            return handle;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
