/*
 * Starts the game on data folders that were damaged, locked or half written, and checks that the
 * player's profile survives. Most tests call FirstStart to make a real profile, change its files
 * on disk, then open a second StartupRig on the same folder and compare the player, the log and
 * the files. The outcome depends on the damage: a file that cannot be read stops the start and
 * nothing is written, a bad field or preference falls back to its default, and damaged preferences
 * are set aside while the profile saved last is found again. Two tests run the game as a separate
 * process to check the exit code.
 */
using Duskwater.Engine;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>A start on a data folder whose profile or preferences were hurt keeps the player's profile.</summary>
public sealed class ProfileKeepingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no two cases share this folder.
    /// </summary>
    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>A first start on the folder: its profile is made and saved; returns its id.</summary>
    private string FirstStart(Action<Core.Player>? change = null, long now = StartupRig.Start)
    {
        // Disposed on return, so a later rig on the folder starts from the files alone.
        using var rig = new StartupRig(_data);
        rig.Now = now;
        rig.Started();
        // The change is made on the live player after the start and is in the profile file once
        // this method has returned; later starts read it back.
        change?.Invoke(rig.Player);
        return rig.Player.Id;
    }

    /// <summary>
    /// Each factory gets the profile file's path. The disk error does not use it, so its message
    /// need not name the file.
    /// </summary>
    public static TheoryData<string, Func<string, Exception>> ReadFailures => new()
    {
        { "permission", FaultyFiles.Denied },
        { "disk", _ => FaultyFiles.DiskError() },
    };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void UnreadableProfileFile_StopsTheStart_WithItsPathAndReason_AndWritesNothing(string kind, Func<string, Exception> failure)
    {
        // Only labels the case in the test's name.
        _ = kind;
        var id = FirstStart();
        var file = Path.Combine(_data, id, "data.mwk");
        // Taken before the failing start and compared after Quit, so that a write at any stage of
        // the run would show.
        var before = SaveFiles.Snapshot(_data);
        StartupErrorScreen? screen = null;
        using var rig = new StartupRig(_data, beforeStart: r =>
        {
            // Has to be in place before the start, since the profile is read during it. The
            // failure is keyed by bare file name, not by path.
            FaultyFiles.On(r).FailReads["data.mwk"] = () => failure(file);
            screen = StartupErrorScreen.AddTo(r);
        });
        rig.T.Log.ExpectError("cannot be read");

        rig.Started();
        // A few more frames and a Quit give later code its chance to save. A stopped start must
        // not write through those paths either.
        rig.T.Step(3);
        var app = rig.App;
        rig.Runtime.Quit();

        // The log line puts its own full stop after the reason, so the one in the exception's
        // message is cut to avoid two.
        var reason = failure(file).Message.TrimEnd('.');
        var line = Assert.Single(rig.T.Log.Errors);
        Assert.StartsWith($"The profile file \"{file}\" cannot be read: {reason}. ", line);
        Assert.Equal(line, screen!.Failure);
        Assert.Null(app.Player);
        Assert.False(app.IsInitialized);
        Assert.DoesNotContain("Create new Profile", rig.T.Log.Infos);
        Assert.Equal(before, SaveFiles.Snapshot(_data));
        // The preference holds the id as JSON text, with quotes of its own inside the stored
        // string.
        Assert.Equal("\"" + id + "\"", (string?)SaveFiles.Preference(_data, "ProfileId"));
    }

    /// <summary>
    /// Each entry gives where to put the marker, the raw text that replaces it, the field the log
    /// must name, and a value to read back. Entries that read the spoiled field expect 0; those
    /// that spoil another part read Level and expect the 3 saved before. Gold falls to 0 as well,
    /// not to the 500 a new profile holds.
    /// </summary>
    private static readonly Dictionary<string, BadField> _badFields = new(StringComparer.Ordinal)
    {
        ["level of letters"] = new(j => j["Level"] = Marker, "\"abc\"", "Level", p => p.Level, 0),
        ["level too big"] = new(j => j["Level"] = Marker, "1e30", "Level", p => p.Level, 0),
        ["experience not a number"] = new(j => j["Experience"] = Marker, "NaN", "Experience", p => p.Experience, 0),
        ["gold too big"] = new(j => j["Wallet"]!["Currency"]!["Gold"] = Marker, "1e300", "Wallet.Currency.Gold", p => p.Wallet.Get(ProfilerWalletCurrencyType.Gold), 0),
        ["wallet a list"] = new(j => j["Wallet"] = Marker, "[]", "Wallet", p => p.Wallet.Get(ProfilerWalletCurrencyType.Gold), 0),
        ["inventory a text"] = new(j => j["Inventory"] = Marker, "\"x\"", "Inventory", p => p.Level, 3),
        ["timer a number"] = new(j => j["Timer"] = Marker, "5", "Timer", p => p.Level, 3),
        ["abilities nested 10,000 deep"] = new(j => j["Abilities"]!["AbilityList"] = Marker, new string('[', 10_000) + new string(']', 10_000), "Abilities.AbilityList", p => p.Level, 3),
    };

    /// <summary>
    /// Stands in the JSON tree for text that the tree could not carry unchanged, such as 1e30 or
    /// 10,000 open brackets. It is swapped for the raw text after the file is written, quotes
    /// included.
    /// </summary>
    private const string Marker = "@bad field@";

    public static TheoryData<string> BadFields => new(_badFields.Keys);

    [Theory]
    [MemberData(nameof(BadFields))]
    public void OneFieldThatCannotBeRead_TakesItsDefault_WithALineNamingIt_AndTheRestOfTheProfileLoads(string name)
    {
        var c = _badFields[name];
        var id = FirstStart(p =>
        {
            // Gold and level are set to values other than their defaults, so that a lost field and
            // a kept one can be told apart. The tutorial step is in none of the spoiled fields.
            p.Wallet.Add(ProfilerWalletCurrencyType.Gold, 777);
            p.SetLevel(3);
            p.SetTutorialStep(TutorialStepType.OpenChest);
        });
        var file = Path.Combine(_data, id, "data.mwk");
        SaveFiles.Edit(file, c.Place);
        var raw = File.ReadAllText(file);
        // The profile file may be plain JSON or Base64 text. The edit has to decode it when needed
        // and write it back in the same form, or the whole file would be unreadable and not just
        // one field.
        var plain = raw.TrimStart().StartsWith('{');
        var text = (plain ? raw : Extensions.Base64Decode(raw)).Replace("\"" + Marker + "\"", c.Raw, StringComparison.Ordinal);
        File.WriteAllText(file, plain ? text : Extensions.Base64Encode(text));

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("The saved profile field ");
        rig.Started();

        Assert.Equal(id, rig.Player.Id);
        Assert.DoesNotContain("Create new Profile", rig.T.Log.Infos);
        // One bad field is no reason to set the whole file aside, so no .bad- copy may appear.
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, id), "*.bad-*"));
        Assert.Equal(c.Expected, c.Read(rig.Player));
        Assert.True(rig.Player.IsTutorialStepComplete(TutorialStepType.OpenChest));
        // The quote after the field name is left open, so a longer path below that field matches
        // too.
        Assert.StartsWith($"The saved profile field \"{c.Field}", Assert.Single(rig.T.Log.Errors));
    }

    [Theory]
    [InlineData("SoundOn", "abc")]
    [InlineData("MusicOn", "[]")]
    public void APreferenceOfTheWrongType_TakesItsDefault_WithOneLine_AndTheHomeStarts(string key, string stored)
    {
        FirstStart();
        var path = Path.Combine(_data, "preferences.json");
        var prefs = JObject.Parse(File.ReadAllText(path));
        // Stored as a JSON string in both cases: "[]" is text here, not an array.
        prefs[key] = stored;
        File.WriteAllText(path, prefs.ToString());

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError($"The preference {key} cannot be read");
        rig.Started();
        rig.AcceptAgreement();
        rig.AtHome();

        var settings = rig.Runtime.FindObjectOfType<WindowHomeSettings>(true)!;
        // Both toggles are on by default, so a value that cannot be read must leave the one
        // concerned on.
        Assert.True((key == "SoundOn" ? settings.SoundToggle : settings.MusicToggle).IsOn);
        Assert.StartsWith($"The preference {key} cannot be read (", Assert.Single(rig.T.Log.Errors));
        // The home's start went on past the settings page: the offer of a saved run was looked at.
        Assert.Contains("No saved game, load default", rig.T.Log.Infos);
    }

    [Fact]
    public void AProfileOfANewerFormat_IsCopiedAside_BeforeThisVersionFirstWritesIt()
    {
        var id = FirstStart();
        var file = Path.Combine(_data, id, "data.mwk");
        SaveFiles.Edit(file, j => j["AccountVersion"] = 999);
        // Read after the version is changed, so this is the exact text the copy must hold.
        var newer = File.ReadAllText(file);

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("is of format 999");
        // The copy's name carries the time of this start, so the clock is moved on and the
        // expected name is built from the same value.
        rig.Now = StartupRig.Start + 60;
        rig.Started();
        rig.App.Save();

        // The copy is named like a .bad- copy of the same moment, with .newer- in place of that
        // part.
        var copy = file + SaveFiles.BadStamp(rig.Now).Replace(".bad-", ".newer-", StringComparison.Ordinal);
        Assert.Equal(newer, File.ReadAllText(copy));
        Assert.Equal(id, rig.Player.Id);
        Assert.Contains($"kept as \"{Path.GetFileName(copy)}\"", Assert.Single(rig.T.Log.Errors), StringComparison.Ordinal);
        // The explicit Save after the start must not make a second copy.
        Assert.Single(Directory.GetFiles(Path.Combine(_data, id), "data.mwk.newer-*"));
    }

    /// <summary>
    /// Place puts Marker into the parsed profile and Raw is the text that takes its place. Field is
    /// the path expected in the log line. Read fetches a value from the loaded player to compare
    /// with Expected.
    /// </summary>
    private sealed record BadField(Action<JToken> Place, string Raw, string Field, Func<Core.Player, long> Read, long Expected);

    [PermissionFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void HeadlessRun_OnAProfileFileItMayNotRead_Exits2_AndLeavesTheFolderByteForByte()
    {
        var id = FirstStart();
        // An empty server list keeps the child process from asking any time server.
        File.WriteAllText(TimeServerSettings.PathIn(_data), "[]");
        var file = Path.Combine(_data, id, "data.mwk");
        // With no permission bits the file still exists but cannot be opened, which must be told
        // apart from a missing profile: that one would lead to a new profile.
        File.SetUnixFileMode(file, UnixFileMode.None);
        // An earlier start's compile record stays as it was too (the preferences case has none).
        File.WriteAllText(Path.Combine(_data, StartupJitProfile.FileName(headless: true)), "an earlier start's record");
        var before = SaveFiles.Snapshot(_data);
        try
        {
            var (exit, output) = GameProcess.RunWithoutFilePermissions("--headless", "--frames", "30", "--data-dir", _data);

            Assert.Equal(Program.StartFailedExitCode, exit);
            Assert.Contains($"Marrowick could not start. The profile file \"{file}\" cannot be read: ", output);
            Assert.Contains("denied", output, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            // Done in finally, so the file can be read again even when an assertion above has
            // failed.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(before, SaveFiles.Snapshot(_data));
    }

    [PermissionFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void HeadlessRun_OnAPreferencesFileItMayNotRead_Exits2_AndLeavesTheFolderByteForByte()
    {
        // Gives the profile some progress that a wrongly made new profile would not have.
        FirstStart(p => p.SetTutorialStep(TutorialStepType.OpenChest));
        File.WriteAllText(TimeServerSettings.PathIn(_data), "[]");
        var file = Path.Combine(_data, "preferences.json");
        File.SetUnixFileMode(file, UnixFileMode.None);
        var before = SaveFiles.Snapshot(_data);
        try
        {
            var (exit, output) = GameProcess.RunWithoutFilePermissions("--headless", "--frames", "30", "--data-dir", _data);

            Assert.Equal(Program.StartFailedExitCode, exit);
            // The message names the preferences file and not the profile: without the preferences
            // the start cannot know which profile to load, and it stops instead of guessing.
            Assert.Contains($"Marrowick could not start. The preferences file \"{file}\" cannot be read: ", output);
            Assert.Contains("denied", output, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(before, SaveFiles.Snapshot(_data));
    }

    /// <summary>
    /// The cases differ in how they fail: a string that never ends, valid JSON that is an array,
    /// control characters, and a file cut off in the middle of the id. In the last one part of an
    /// id is still visible, but it must not be used.
    /// </summary>
    public static TheoryData<string, string> DamagedPreferences => new()
    {
        { "not JSON", "{ \"ProfileId\": \"\\\"" },
        { "no object", "[\"ProfileId\"]" },
        { "raw bytes", "\u0001\u0002{\u00ff" },
        { "cut short", "{\n  \"ProfileId\": \"\\\"6f1d2c3e-8a9b" },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferences))]
    public void DamagedPreferences_AreKeptAside_AndTheSavedProfileIsLoadedAgain(string kind, string damaged)
    {
        _ = kind;
        var id = FirstStart(p => p.Wallet.Add(ProfilerWalletCurrencyType.Gold, 77));
        var prefs = Path.Combine(_data, "preferences.json");
        File.WriteAllText(prefs, damaged);

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("is damaged");
        rig.Started();

        Assert.Equal(id, rig.Player.Id);
        // A new profile holds 500 gold, and 77 was added before the damage. Reading 577 shows that
        // the old profile came back.
        Assert.Equal(577, rig.Player.Wallet.Get(ProfilerWalletCurrencyType.Gold));
        Assert.DoesNotContain("Create new Profile", rig.T.Log.Infos);
        Assert.Contains(rig.T.Log.Infos, l => l.StartsWith("No usable profile id was stored; the profile saved last, " + id, StringComparison.Ordinal));
        var kept = Assert.Single(Directory.GetFiles(_data, "preferences.json.bad-*"));
        // The damaged text must be kept unchanged, so that it can still be looked at or repaired
        // by hand.
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Matches(@"preferences\.json\.bad-\d{8}T\d{6}Z$", kept);
        Assert.Contains(rig.T.Log.Errors, l => l.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
        // The id that was found is stored again, so the next start does not have to search.
        Assert.Equal("\"" + id + "\"", (string?)SaveFiles.Preference(_data, "ProfileId"));
        // Only the first profile's folder is left, so no second profile was made on the way.
        Assert.Single(Directory.GetDirectories(_data));
    }

    [Fact]
    public void ProfileIdStoredAsANumber_IsLogged_AndTheSavedProfileIsLoaded()
    {
        var id = FirstStart();
        var prefs = Path.Combine(_data, "preferences.json");
        var json = JObject.Parse(File.ReadAllText(prefs));
        // The file stays valid JSON and only the type of this value is wrong, so the preferences
        // as a whole are not treated as damaged.
        json["ProfileId"] = 12;
        File.WriteAllText(prefs, json.ToString());

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("is a number");
        rig.Started();

        Assert.Single(rig.T.Log.Errors, l => l.StartsWith("The stored profile id is a number", StringComparison.Ordinal));
        Assert.Equal(id, rig.Player.Id);
    }

    [Fact]
    public void WithoutAProfileId_TheProfileSavedLast_IsLoaded_NotTheOneMadeLast()
    {
        var older = FirstStart();
        // A second profile, made after the first and saved before it.
        Directory.CreateDirectory(Path.Combine(_data, "spare"));
        // With the older profile out of sight and the preferences gone, the next start finds
        // nothing to load and makes a second profile. The older one is then moved back beside it.
        Directory.Move(Path.Combine(_data, older), Path.Combine(_data, "spare", older));
        File.Delete(Path.Combine(_data, "preferences.json"));
        var newer = FirstStart(now: StartupRig.Start + 60);
        Directory.Move(Path.Combine(_data, "spare", older), Path.Combine(_data, older));
        Directory.Delete(Path.Combine(_data, "spare"));
        // The write times are set against the order of creation: the profile made last is dated
        // January, the older one June. Choosing by creation would pick the wrong one.
        File.SetLastWriteTimeUtc(Path.Combine(_data, newer, "data.mwk"), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(Path.Combine(_data, older, "data.mwk"), new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc));
        // The newer profile's file damaged by hand as well: a profile that does not load is passed over.
        var third = Path.Combine(_data, Guid.NewGuid().ToString("D"));
        Directory.CreateDirectory(third);
        File.WriteAllText(Path.Combine(third, "data.mwk"), "{ broken");
        // The broken file has the latest time, so it is the first choice by date and has to be
        // passed over for the June one.
        File.SetLastWriteTimeUtc(Path.Combine(third, "data.mwk"), new DateTime(2026, 9, 1, 0, 0, 0, DateTimeKind.Utc));
        // The second start stored the newer profile's id here. Deleting the file again forces the
        // search by date.
        File.Delete(Path.Combine(_data, "preferences.json"));

        using var rig = new StartupRig(_data).Started();

        Assert.Equal(older, rig.Player.Id);
        Assert.Contains(rig.T.Log.Infos, l => l.Contains("the profile saved last, " + older + " (saved 2026-06-01 00:00:00Z)", StringComparison.Ordinal));
        // A file that is passed over in the search is left as it was, neither changed nor renamed.
        Assert.Equal("{ broken", File.ReadAllText(Path.Combine(third, "data.mwk")));
    }

    /// <summary>
    /// A file with broken content is passed over in the search, but one that cannot be read stops
    /// the start: it may be the player's latest profile, and loading another or making a new one
    /// would hide it.
    /// </summary>
    [Fact]
    public void WithoutAProfileId_AProfileFileThatCannotBeRead_StopsTheStart_InsteadOfStartingAnew()
    {
        var id = FirstStart();
        File.Delete(Path.Combine(_data, "preferences.json"));
        var file = Path.Combine(_data, id, "data.mwk");
        using var rig = new StartupRig(_data, beforeStart: r => FaultyFiles.On(r).FailReads["data.mwk"] = () => FaultyFiles.Denied(file));
        rig.T.Log.ExpectError("cannot be read");

        rig.Started();

        Assert.StartsWith($"The profile file \"{file}\" cannot be read: ", rig.App.StartupFailure);
        Assert.Null(rig.App.Player);
        // No other folder may appear next to the profile's own.
        Assert.Equal([id], Directory.GetDirectories(_data).Select(Path.GetFileName));
    }

    [Fact]
    public void TemporaryFilesOfAKilledFirstSave_AreCleanedAtTheNextStart()
    {
        var id = FirstStart();
        var folder = Path.Combine(_data, id);
        // Leaves the profile's folder without a finished file, as if the process had ended during
        // its first save. The preferences still name this id.
        foreach (var file in Directory.GetFiles(folder))
            File.Delete(file);
        // A temporary file is named with a leading dot, the target's name, 32 hex digits and .tmp.
        // The next start recognises leftovers by such names.
        var leftovers = new[] { ".data.mwk." + Guid.NewGuid().ToString("N") + ".tmp", ".sdo.mwk." + Guid.NewGuid().ToString("N") + ".tmp" };
        foreach (var name in leftovers)
            File.WriteAllText(Path.Combine(folder, name), "{\"Id\": \"half");

        using var rig = new StartupRig(_data).Started();

        // GetFiles throws on a missing folder, so the old folder itself must still exist. The new
        // profile is saved elsewhere, under its own id.
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Contains("Create new Profile", rig.T.Log.Infos);
    }

    [Theory]
    [InlineData(null, SystemLanguage.Russian, "30")]
    [InlineData(null, SystemLanguage.English, "10")]
    [InlineData("30", SystemLanguage.English, "30")]
    public void LanguageChoice_OutlivesCreatingAProfile(string? stored, SystemLanguage system, string expected)
    {
        // The folder is new, so Started already creates a profile here. The first check therefore
        // covers one creation and the second, after CreateProfile, another.
        using var rig = new StartupRig(_data, beforeStart: r =>
        {
            r.App.SystemLanguage = system;
            if (stored is not null)
                r.Preferences.SetString(nameof(PlayerPrefsType.Language), stored);
        });
        rig.Started();
        Assert.Equal(expected, (string?)SaveFiles.Preference(_data, "Language"));

        rig.App.CreateProfile(SettingsProvider.Instance.Settings);

        // Creating a profile clears other preferences, but the language must be carried over,
        // whether it was stored by hand or taken from the system.
        Assert.Equal(expected, (string?)SaveFiles.Preference(_data, "Language"));
        // Unlike the language, the stored profile id has to follow the player that is now loaded.
        Assert.Equal("\"" + rig.Player.Id + "\"", (string?)SaveFiles.Preference(_data, "ProfileId"));
    }
}
