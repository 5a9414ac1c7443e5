/*
 * Tests Preferences, a typed key-value store in one JSON file, against real files in a temporary
 * folder. Values change in memory and reach the disk through Save, at the end of a runtime frame,
 * or when the outermost HoldSaves ends. A second Preferences on the same path shows what was
 * really written. AtomicFile.BeforeRenameHook is static, and the tests use it to count renames or
 * make one fail.
 */
using Duskwater.Testing;
using Xunit;

namespace Duskwater.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives every test its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mw-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose()
    {
        // The hook would outlive this instance, so a test that set it, even one that failed
        // halfway, must not leave it for the next.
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
        // Language holds a string, so reading it as an int gives the caller's default instead of
        // throwing.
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
        // Throws after the new content is prepared but before it takes the old file's place. Save
        // is called unguarded, so it has to absorb the IOException itself.
        AtomicFile.BeforeRenameHook = _ => throw new IOException("power cut");
        p.Save();
        AtomicFile.BeforeRenameHook = null;

        var reread = new Preferences(FilePath);
        Assert.Equal("yes", reread.GetString("Agreement"));
        // The failed write must also clear away its temporary file.
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void SaveThatChangesNothing_LeavesTheFileAlone_AndAChangeIsWritten()
    {
        var p = new Preferences(FilePath);
        p.SetString("Agreement", "yes");
        p.Save();
        var renames = 0;
        AtomicFile.BeforeRenameHook = _ => renames++;

        // Setting the value already stored leaves nothing to write, so this Save must not reach
        // the rename.
        p.SetString("Agreement", "yes");
        p.Save();
        Assert.Equal(0, renames);

        p.SetString("Agreement", "no");
        p.Save();
        Assert.Equal(1, renames);
        Assert.Equal("no", new Preferences(FilePath).GetString("Agreement"));
    }

    [Fact]
    public void HeldSaves_WriteOnceWhenTheOutermostHoldEnds_AndNothingWhenNothingChanged()
    {
        var p = new Preferences(FilePath);
        p.SetString("ShopOffers", "[1]");
        p.Save();
        var renames = 0;
        AtomicFile.BeforeRenameHook = _ => renames++;

        using (p.HoldSaves())
        {
            p.DeleteKey("ShopOffers");
            p.Save();
            // Ending this inner hold must not write, because the outer one is still open; the
            // count of 0 below proves it.
            using (p.HoldSaves())
            {
                p.SetString("Agreement", "true");
                p.Save();
            }
            p.SetString("ShopOffers", "[1, 2]");
            p.Save();
            Assert.Equal(0, renames);
            // The null default tells a missing key from a stored one: the file on disk still lacks
            // Agreement, though p has it in memory.
            Assert.Null(new Preferences(FilePath).GetString("Agreement", null!));
        }

        Assert.Equal(1, renames);
        var reread = new Preferences(FilePath);
        Assert.Equal("true", reread.GetString("Agreement"));
        Assert.Equal("[1, 2]", reread.GetString("ShopOffers"));
        using (p.HoldSaves())
        {
            // Deleting a key and putting the same value back leaves the content as it was saved,
            // so the end of this hold writes nothing and the count stays at 1.
            p.DeleteKey("ShopOffers");
            p.SetString("ShopOffers", "[1, 2]");
        }
        Assert.Equal(1, renames);
    }

    [Fact]
    public void DamagedFile_StartsEmptyWithAnErrorLine_AndIsKeptBeside_NotWrittenOver()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ \"Sound\": 1, ");
        using var t = new TestRuntime(dataPath: _dir, filePreferences: true);
        // The error is logged while the runtime is being built, so it is already in the log when
        // this expectation is set.
        t.Log.ExpectError("damaged");
        // The entry before the break is not salvaged: a damaged file counts as empty.
        Assert.False(t.Runtime.Preferences.HasKey("Sound"));
        var kept = t.Runtime.Preferences.KeptDamagedCopy;
        Assert.NotNull(kept);
        Assert.Matches(@"preferences\.json\.bad-\d{8}T\d{6}Z$", kept);
        Assert.Contains(t.Log.Errors, e => e.Contains("Preferences file") && e.Contains("damaged") && e.Contains(Path.GetFileName(kept)));

        t.Runtime.Preferences.SetInt("Sound", 0);
        t.Runtime.Preferences.Save();

        // The new save went to the usual path, while the kept copy still has the damaged text
        // unchanged.
        Assert.Equal("{ \"Sound\": 1, ", File.ReadAllText(kept));
        // The default of 5 sets a stored 0 apart from a missing key.
        Assert.Equal(0, new Preferences(FilePath).GetInt("Sound", 5));
    }

    [Fact]
    public void DamagedFile_ErrorLine_EscapesTheFilesBytes()
    {
        Directory.CreateDirectory(_dir);
        // The bytes include control characters and 0xFF, which valid UTF-8 never contains. Copied
        // raw, they could break the log line or turn into U+FFFD, and the last assertion rejects
        // both.
        File.WriteAllBytes(FilePath, [0x7B, 0x22, 0x53, 0x22, 0x3A, 0x07, 0x1B, 0xFF, 0x0A]);
        using var t = new TestRuntime(dataPath: _dir, filePreferences: true);
        t.Log.ExpectError("damaged");

        var line = Assert.Single(t.Log.Errors);
        Assert.StartsWith($"Preferences file \"{FilePath}\" is damaged and was ignored: ", line);
        Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\uFFFD');
    }

    [Fact]
    public void FailingWrites_AreLoggedOnce_UntilAWriteSucceeds()
    {
        // A folder where the file should be makes every write fail, root or not.
        Directory.CreateDirectory(FilePath);
        using var t = new TestRuntime(dataPath: _dir, filePreferences: true);
        t.Log.ExpectError("Preferences could not be saved");
        // A new value each frame leaves something to save every time, so five frames mean repeated
        // failures but a single error line.
        for (var frame = 0; frame < 5; frame++)
        {
            t.Runtime.Preferences.SetInt("Sound", frame);
            t.Step();
        }
        Assert.Single(t.Log.Errors);

        Directory.Delete(FilePath);
        // This write succeeds, which re-arms the error: the next failure is logged again, making
        // two in all, even over three more frames.
        t.Runtime.Preferences.SetInt("Sound", 9);
        t.Step();
        Assert.Equal(9, new Preferences(FilePath).GetInt("Sound"));

        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        t.Runtime.Preferences.SetInt("Sound", 10);
        t.Step(3);
        Assert.Equal(2, t.Log.Errors.Count());
    }

    [Fact]
    public void ChangesAreFlushedAtTheEndOfTheFrame()
    {
        using var t = new TestRuntime(dataPath: _dir, filePreferences: true);
        t.Runtime.Preferences.SetInt("Sound", 1);
        // Setting a value touches only memory; the file appears once the frame has been stepped.
        Assert.False(File.Exists(FilePath));
        t.Step();
        Assert.Equal(1, new Preferences(FilePath).GetInt("Sound"));
    }
}
