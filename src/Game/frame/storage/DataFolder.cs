using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The check of the data folder at start: it must exist or be creatable, and take a file. Saves and
/// preferences go nowhere else, so a game that cannot write there would lose everything it does.
/// </summary>
public static class DataFolder
{
    /// <summary>The one line that says what is wrong with the folder; null when it can be used.</summary>
    public static string? Problem(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-test-" + Guid.NewGuid().ToString("N"));
            AtomicFile.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Marrowick cannot keep its saves in the data folder \"{path}\": {Extensions.ToPrintable(ex.Message).TrimEnd('.')}. Choose a folder it can write with --data-dir.";
        }
    }
}
