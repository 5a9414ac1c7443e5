using System.Runtime;

namespace Duskwater.Ironvale;

/// <summary>
/// The methods a start had to compile, kept in the data folder so that the next start compiles them
/// on the other cores ahead of the main thread. The runtime writes the file when the process ends and
/// ignores one it cannot read or that an older build wrote; a folder it cannot write only costs the gain.
/// </summary>
internal static class StartupJitProfile
{
    /// <summary>The file's name for a kind of run: a window and a headless run compile different code.</summary>
    public static string FileName(bool headless) => headless ? "start-headless.jitprofile" : "start-window.jitprofile";

    /// <summary>Starts recording, and plays what the last start of the same kind recorded; call it first thing, once per process.</summary>
    public static void Start(string dataFolder, bool headless)
    {
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName(headless));
    }
}
