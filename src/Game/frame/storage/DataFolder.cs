using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The check of the data folder at start: it must exist or be creatable, and take a file. Saves and
/// preferences go nowhere else, so a game that cannot write there would lose everything it does.
/// </summary>
public static class DataFolder
{
    public const string ProbePrefix = ".write-test-";

    /// <summary>How old a probe must be before a later start takes it for the leftover of a killed one.</summary>
    public static readonly TimeSpan StaleProbeAge = TimeSpan.FromMinutes(1);

    /// <summary>The one line that says what is wrong with the folder; null when it can be used.</summary>
    public static string? Problem(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            RemoveStaleProbes(path);
            // Written in place, not through a temporary file: a start killed here leaves only the probe,
            // which the next start removes. A random file name, not a formatted id: this runs before
            // anything is compiled ahead, and the id's formatting would be compiled here.
            var probe = Path.Combine(path, ProbePrefix + Path.GetRandomFileName());
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Marrowick cannot keep its saves in the data folder \"{path}\": {Extensions.ToPrintable(ex.Message).TrimEnd('.')}. Choose a folder it can write with --data-dir.";
        }
    }

    // Only old ones: a probe written a moment ago may belong to another start in the same folder.
    private static void RemoveStaleProbes(string path)
    {
        var now = DateTime.UtcNow;
        // Earlier builds wrote the probe through a temporary file, which a killed start could leave too.
        // One plain listing, matched here: two listings by pattern cost a start several milliseconds.
        foreach (var file in Directory.GetFiles(path))
        {
            var name = Path.GetFileName(file.AsSpan());
            if (!name.StartsWith(ProbePrefix, StringComparison.Ordinal)
                && !(name.StartsWith("." + ProbePrefix, StringComparison.Ordinal) && name.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)))
                continue;
            try
            {
                if (now - File.GetLastWriteTimeUtc(file) > StaleProbeAge)
                    File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
