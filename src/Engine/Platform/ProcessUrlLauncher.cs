using System.Diagnostics;

namespace Duskwater.Engine;

/// <summary>Starts the desktop's opener with the address as a single argument, never through a shell string.</summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public void Launch(Uri uri)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
            info = new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", uri.AbsoluteUri } };
        else if (OperatingSystem.IsMacOS())
            info = new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } };
        else
            info = new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } };
        info.UseShellExecute = false;
        using var _ = Process.Start(info);
    }
}
