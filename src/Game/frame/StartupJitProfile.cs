using System.Runtime;

namespace Duskwater.Ironvale;

/// <summary>
/// The methods a start had to compile, kept in the data folder so that the next start compiles them
/// on the other cores ahead of the main thread. The runtime writes the file when the process ends and
/// ignores one it cannot read or that an older build wrote; a folder it cannot write only costs the gain.
/// </summary>
internal static class StartupJitProfile
{
    private static Started? _started;

    /// <summary>The file's name for a kind of run: a window and a headless run compile different code.</summary>
    public static string FileName(bool headless) => headless ? "start-headless.jitprofile" : "start-window.jitprofile";

    /// <summary>Starts recording, and plays what the last start of the same kind recorded; call it first thing, once per process.</summary>
    public static void Start(string dataFolder, bool headless)
    {
        var path = Path.Combine(dataFolder, FileName(headless));
        byte[]? before = null;
        var known = true;
        try
        {
            if (File.Exists(path))
                before = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            known = false;
        }
        // A first start in this folder plays the record the build made of its own first start, so it
        // too compiles ahead; the file is this start's own from then on, as after any other start.
        if (before is null && known)
            CopyTheBuildsRecord(path, headless);
        _started = new Started(path, before, known);
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName(headless));
    }

    /// <summary>Where the build keeps the record of the start it made (headless only): beside the game's assemblies.</summary>
    public static string BuildRecordPath(bool headless) => Path.Combine(AppContext.BaseDirectory, FileName(headless));

    private static void CopyTheBuildsRecord(string path, bool headless)
    {
        try
        {
            var record = BuildRecordPath(headless);
            if (File.Exists(record))
                File.Copy(record, path, overwrite: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the gain is lost: the start records its own as usual.
        }
    }

    /// <summary>
    /// For a start that failed, which promises to leave the data folder as it was: ends the record now
    /// and puts back the file it found (or none).
    /// </summary>
    public static void Abandon()
    {
        if (_started is not { } started)
            return;
        _started = null;
        // Ending the record writes it at once, rather than when the process ends.
        ProfileOptimization.StartProfile(null);
        if (!started.Known)
            return;
        try
        {
            if (started.Before is null)
                File.Delete(started.Path);
            else
                File.WriteAllBytes(started.Path, started.Before);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the runtime's own record: the player's files are not touched either way.
        }
    }

    private sealed record Started(string Path, byte[]? Before, bool Known);
}
