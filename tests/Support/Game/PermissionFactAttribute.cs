using Xunit;

namespace Duskwater.Ironvale.Tests.Support;

/// <summary>
/// A test that needs file permissions to hold for the game's process: skipped off Unix, and for root
/// when capsh (which drops the capabilities that override them) is missing.
/// </summary>
internal sealed class PermissionFactAttribute : FactAttribute
{
    public PermissionFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "File permissions are tried on Linux only.";
        else if (GameProcess.IsRoot && !File.Exists(GameProcess.Capsh))
            Skip = "Running as root without capsh: permissions would not hold.";
    }
}
