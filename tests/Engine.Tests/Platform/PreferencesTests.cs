using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mw-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        AtomicFile.BeforeRenameHook = null;
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_RoundTripThroughTheFile_ByType()
    {
        var p = new Preferences(FilePath);
        p.SetInt("ProfileId", 7);
        p.SetFloat("Volume", 0.25f);
        p.SetString("Language", "Russian");
        p.Save();

        var q = new Preferences(FilePath);
        Assert.Equal(7, q.GetInt("ProfileId"));
        Assert.Equal(0.25f, q.GetFloat("Volume"));
        Assert.Equal("Russian", q.GetString("Language"));
        Assert.Equal(-1, q.GetInt("Language", -1));
        Assert.False(q.HasKey("Missing"));
        q.DeleteKey("ProfileId");
        Assert.False(q.HasKey("ProfileId"));
    }

    [Fact]
    public void CrashDuringWrite_LeavesThePreviousFileIntact()
    {
        var p = new Preferences(FilePath);
        p.SetString("Agreement", "yes");
        p.Save();

        p.SetString("Agreement", "changed");
        AtomicFile.BeforeRenameHook = _ => throw new IOException("power cut");
        p.Save();
        AtomicFile.BeforeRenameHook = null;

        var reread = new Preferences(FilePath);
        Assert.Equal("yes", reread.GetString("Agreement"));
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void DamagedFile_StartsEmptyWithAnErrorLine()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ \"Sound\": 1, ");
        using var t = new TestRuntime(dataPath: _dir, filePreferences: true);
        t.Log.ExpectError("damaged");
        Assert.False(t.Runtime.Preferences.HasKey("Sound"));
        Assert.Contains(t.Log.Errors, e => e.Contains("Preferences file") && e.Contains("damaged"));
    }

    [Fact]
    public void ChangesAreFlushedAtTheEndOfTheFrame()
    {
        using var t = new TestRuntime(dataPath: _dir, filePreferences: true);
        t.Runtime.Preferences.SetInt("Sound", 1);
        Assert.False(File.Exists(FilePath));
        t.Step();
        Assert.Equal(1, new Preferences(FilePath).GetInt("Sound"));
    }
}
