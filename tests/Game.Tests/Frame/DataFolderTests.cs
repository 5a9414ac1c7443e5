/*
 * Checks DataFolder.Problem, which returns null when a folder can be used for saves. It tests the
 * folder with a probe file and clears away old probes, so the tests look at which files remain
 * afterwards. Each test works in its own uniquely named temporary folder.
 */
using Duskwater.Engine;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "marrowick-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }

    [Fact]
    public void AWritableFolder_HasNoProblem_AndKeepsNoProbe()
    {
        // Nothing has created the folder yet. Problem has to do so, or GetFiles on the next line
        // would throw.
        Assert.Null(DataFolder.Problem(_folder));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    // A start killed while probing left its probe (or, in earlier builds, the probe's temporary file).
    [Fact]
    public void ProbesLeftByAKilledStart_AreRemoved_WhileAnotherStartsFreshProbeIsKept()
    {
        Directory.CreateDirectory(_folder);
        // One minute past the age limit, so that these files count as stale.
        var old = DateTime.UtcNow - DataFolder.StaleProbeAge - TimeSpan.FromMinutes(1);
        string Probe(string name, DateTime written)
        {
            var path = Path.Combine(_folder, name);
            File.WriteAllText(path, "");
            File.SetLastWriteTimeUtc(path, written);
            return path;
        }
        Probe(DataFolder.ProbePrefix + "killed", old);
        Probe("." + DataFolder.ProbePrefix + "killed.0123" + AtomicFile.TempSuffix, old);
        var fresh = Probe(DataFolder.ProbePrefix + "running", DateTime.UtcNow);
        // As old as the stale probes but without their prefix: age alone must not get a file
        // deleted.
        var save = Probe("preferences.json", old);

        Assert.Null(DataFolder.Problem(_folder));

        Assert.Equal([fresh, save], Directory.GetFiles(_folder).Order(StringComparer.Ordinal));
    }
}
