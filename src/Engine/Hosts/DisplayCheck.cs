using System.Runtime.InteropServices;

namespace Duskwater.Engine;

/// <summary>
/// Tells whether a window can be opened, without touching the windowing library, which ends the
/// process when no display exists.
/// </summary>
public static partial class DisplayCheck
{
    public static bool CanOpenWindow(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return true;
        }
        return CanOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"), out reason);
    }

    /// <summary>Tries to open and close the named X11 display.</summary>
    public static bool CanOpenDisplay(string? display, out string reason)
    {
        if (string.IsNullOrEmpty(display))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "only a Wayland display is set; Marrowick needs X11 (DISPLAY), for example through XWayland"
                : "no display is set (DISPLAY is empty)";
            return false;
        }
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                reason = $"the display \"{display}\" cannot be opened";
                return false;
            }
            XCloseDisplay(handle);
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
