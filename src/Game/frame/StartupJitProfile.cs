using System.Runtime;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The methods a start had to compile, kept in the data folder so that the next start compiles them
/// on the other cores ahead of the main thread. The runtime writes the file when the process ends and
/// ignores one it cannot read or that an older build wrote; a folder it cannot write only costs the gain.
/// A record this build made for the folder is played and kept as it is: the runtime writes its record
/// in many small pieces, which cost a start about as much as the exit's other work.
/// </summary>
internal static class StartupJitProfile
{
    private static Started? _started;

    /// <summary>The file's name for a kind of run: a window and a headless run compile different code.</summary>
    public static string FileName(bool headless) => headless ? "start-headless.jitprofile" : "start-window.jitprofile";

    /// <summary>
    /// Plays what an earlier start of the same kind recorded, and records this start unless the folder
    /// already holds a record of its own from this build; call it first thing, once per process.
    /// </summary>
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
        // too compiles ahead; that start is this one's kind, so there is nothing new to record. The next
        // start records its own over the copy.
        var played = before;
        var copied = false;
        if (before is null && known && ReadTheBuildsRecord(headless) is { } record)
        {
            copied = TryWrite(path, record);
            played = copied ? record : null;
        }
        var recording = !copied && (played is null || !NamesThisBuild(played) || IsTheBuildsRecord(played, headless));
        if (!recording && !PlayWithoutRecording(played!, FileName(headless)))
            recording = true;
        if (recording)
        {
            ProfileOptimization.SetProfileRoot(dataFolder);
            ProfileOptimization.StartProfile(FileName(headless));
        }
        _started = new Started(path, before, known, recording || copied);
    }

    /// <summary>Where the build keeps the record of the start it made (headless only): beside the game's assemblies.</summary>
    public static string BuildRecordPath(bool headless) => Path.Combine(AppContext.BaseDirectory, FileName(headless));

    /// <summary>
    /// Whether a record was made by this build: it names the game's, the engine's and the framework's
    /// assemblies by their module version ids, which change with any change to their code. The runtime
    /// plays only the parts of a record whose assemblies are the ones loaded.
    /// </summary>
    public static bool NamesThisBuild(ReadOnlySpan<byte> record) =>
        Names(record, typeof(StartupJitProfile).Module.ModuleVersionId)
        && Names(record, typeof(GameRuntime).Module.ModuleVersionId)
        && Names(record, typeof(object).Module.ModuleVersionId);

    private static bool Names(ReadOnlySpan<byte> record, Guid module)
    {
        Span<byte> id = stackalloc byte[16];
        return module.TryWriteBytes(id) && record.IndexOf(id) >= 0;
    }

    private static byte[]? ReadTheBuildsRecord(bool headless)
    {
        try
        {
            var file = BuildRecordPath(headless);
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsTheBuildsRecord(byte[] record, bool headless)
    {
        try
        {
            var file = new FileInfo(BuildRecordPath(headless));
            return file.Exists && file.Length == record.Length && File.ReadAllBytes(file.FullName).AsSpan().SequenceEqual(record);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryWrite(string path, byte[] record)
    {
        // Renamed into place, so a start killed here leaves no piece that names this build; a first
        // start's copy needs no flush to the disk, which would cost it more than the copy saves.
        var temp = Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{AtomicFile.TempSuffix}");
        try
        {
            AtomicFile.CleanLeftovers(path);
            File.WriteAllBytes(temp, record);
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the gain is lost: the start records its own as usual.
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }

    /// <summary>
    /// The runtime only plays a record while recording one, to write it where it read it when the
    /// process ends. It reads the whole file at the start, so a copy in a folder of its own, gone by
    /// the end, plays the same and leaves nothing to write.
    /// </summary>
    private static bool PlayWithoutRecording(byte[] record, string name)
    {
        string? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("marrowick-jit-").FullName;
            File.WriteAllBytes(Path.Combine(folder, name), record);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            // The file, then the empty folder: a recursive delete lists the folder, code this start
            // would compile first.
            if (folder is not null)
            {
                try
                {
                    File.Delete(Path.Combine(folder, name));
                    Directory.Delete(folder);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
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
        if (!started.Known || !started.Changes)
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

    /// <summary>What the start found, and whether it may change the file (recording over it, or a copy of the build's).</summary>
    private sealed record Started(string Path, byte[]? Before, bool Known, bool Changes);
}
