/*
 * Tests the store that keeps each key as one JSON file in a profile's folder, in plain text for
 * debug builds and Base64 for release builds. Most tests get a store from Store, write or damage
 * the file that FileOf names, then check the loaded value, the read state, the log lines and the
 * files left on disk. They share one TestRuntime per test, whose App carries the build kind and
 * whose log collects the messages. The nested types give the data a derived class, an enum and an
 * enum-keyed dictionary.
 */
using System.Text;
using Duskwater.Engine;
using Duskwater.Testing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

public class JsonDiskStorageServiceTests : IDisposable
{
    /// <summary>
    /// A profile id in hyphenated form, which the store demands of a profile folder; the same
    /// digits without hyphens or in braces are refused below.
    /// </summary>
    private const string Player = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";

    private readonly TestRuntime _t = new();
    /// <summary>
    /// Only StarBadge gets a stored name. Badge needs none, because in the samples it appears only
    /// where the declared type is already Badge.
    /// </summary>
    private readonly StoredTypeBinder _binder = new StoredTypeBinder("Marrowick").Register<StarBadge>("Test.Dto.StarBadge");

    public void Dispose() => _t.Dispose();

    public enum Kind
    {
        Plain,
        Shiny,
    }

    public class Badge
    {
        public string Id = "";
        public int Count;
    }

    public class StarBadge : Badge
    {
        public int Stars;
    }

    public class Shelf
    {
        public List<Badge> Badges = [];
        public Badge? Pinned;
        public Kind Kind;
        public Dictionary<Kind, long> Totals = [];
    }

    /// <summary>
    /// Puts a derived object both in a list and in a single member, next to a plain one, and a
    /// total of 9,000,000,000, which does not fit in an int.
    /// </summary>
    private static Shelf SampleShelf() => new()
    {
        Badges = [new Badge { Id = "plain", Count = 1 }, new StarBadge { Id = "star", Count = 2, Stars = 5 }],
        Pinned = new StarBadge { Id = "pin", Stars = 1 },
        Kind = Kind.Shiny,
        Totals = { [Kind.Shiny] = 9_000_000_000 },
    };

    /// <summary>
    /// The build kind is set on the App that the test's stores share, not on the store returned, so
    /// the last call decides it for the runtime.
    /// </summary>
    private JsonDiskStorageService Store(bool release, string folder = Player)
    {
        _t.Runtime.App.IsDebugBuild = !release;
        _t.Runtime.App.Version = "1.4.0";
        return new JsonDiskStorageService(_t.Runtime.App, folder, _binder);
    }

    private string FileOf(string key, string folder = Player) => Path.Combine(_t.DataPath, folder, key + ".mwk");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SaveThenLoad_RoundTripsDerivedMembers_WithTypeNamesOnlyWhereTheClassDiffers(bool release)
    {
        var store = Store(release);

        store.Save("data", SampleShelf());

        var raw = File.ReadAllBytes(FileOf("data"));
        // The file must begin with its content, not with a UTF-8 byte order mark.
        Assert.False(raw.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        var text = Encoding.UTF8.GetString(raw);
        var json = release ? Encoding.UTF8.GetString(Convert.FromBase64String(text)) : text;
        // Base64 text cannot start with a brace, so the first character tells the two forms apart.
        Assert.Equal(release, !text.TrimStart().StartsWith('{'));
        // The JSON is indented by two spaces in both forms; line ends are normalised so the check
        // holds on each platform.
        Assert.Contains("\n  \"Badges\": [", json.Replace("\r\n", "\n"));

        var root = JObject.Parse(json);
        // Neither the root nor the plain badge carries a type name, since their class is the one
        // the reader already expects.
        Assert.Null(root["$type"]);
        Assert.Null(root["Badges"]![0]!["$type"]);
        var star = (JObject)root["Badges"]![1]!;
        // By default Json.NET honours $type only when it comes before the other properties, so its
        // position matters for loading.
        Assert.Equal("$type", star.Properties().First().Name);
        Assert.Equal("Test.Dto.StarBadge, Marrowick", (string?)star["$type"]);
        // An enum is stored as its number when it is a value (Shiny is 1) but by its name when it
        // is a dictionary key.
        Assert.Equal(1, (int)root["Kind"]!);
        Assert.Equal(9_000_000_000, (long)root["Totals"]!["Shiny"]!);

        var back = store.Load<Shelf>("data")!;
        Assert.IsType<Badge>(back.Badges[0]);
        Assert.Equal(5, Assert.IsType<StarBadge>(back.Badges[1]).Stars);
        Assert.Equal("pin", Assert.IsType<StarBadge>(back.Pinned).Id);
        Assert.Equal(9_000_000_000, back.Totals[Kind.Shiny]);
        Assert.DoesNotContain(_t.Log.Infos, l => l.StartsWith("Cant read file", StringComparison.Ordinal));
    }

    /// <summary>
    /// The type name is left out at the root even for a derived class, so the caller has to name
    /// that class itself when loading.
    /// </summary>
    [Fact]
    public void DerivedRecordAtTheTop_IsWrittenWithoutTypeName()
    {
        var store = Store(release: false);

        store.Save("notifications", new StarBadge { Id = "top", Stars = 2 });

        Assert.Null(JObject.Parse(File.ReadAllText(FileOf("notifications")))["$type"]);
        Assert.Equal(2, store.Load<StarBadge>("notifications")!.Stars);
    }

    /// <summary>
    /// A reader tries its own build's form first, logs that it is switching, then tries the other.
    /// A release reader starts by decoding and falls back to plain text; a debug reader does the
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData(true, false, " try disable decode")]
    [InlineData(false, true, " try enable decode")]
    public void Load_ReadsTheOtherBuildsForm_AfterItsLogLine(bool readerRelease, bool writerRelease, string line)
    {
        Store(writerRelease).Save("sdo", SampleShelf());

        var back = Store(readerRelease).Load<Shelf>("sdo");

        Assert.Equal(5, Assert.IsType<StarBadge>(back!.Badges[1]).Stars);
        Assert.Equal(["Cant read file " + FileOf("sdo") + line], _t.Log.Infos.Where(l => l.StartsWith("Cant", StringComparison.Ordinal)));
    }

    /// <summary>
    /// When neither form can be read, the result is null and there are two lines: the switch to the
    /// other form, then the failure, which adds text after the path.
    /// </summary>
    [Theory]
    [InlineData(false, "{ \"Badges\": [ { \"Id\": ")]
    [InlineData(true, "{ \"Badges\": [ { \"Id\": ")]
    [InlineData(false, "this is neither")]
    [InlineData(true, "QUJD")]
    public void DamagedFile_GivesNothing_AfterBothLogLines(bool release, string content)
    {
        var store = Store(release);
        Directory.CreateDirectory(Path.Combine(_t.DataPath, Player));
        File.WriteAllText(FileOf("data"), content);

        Assert.Null(store.Load<Shelf>("data"));

        var lines = _t.Log.Infos.Where(l => l.StartsWith("Cant", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("Cant read file " + FileOf("data") + (release ? " try disable decode" : " try enable decode"), lines[0]);
        Assert.StartsWith("Cant read file " + FileOf("data"), lines[1]);
        Assert.True(lines[1].Length > ("Cant read file " + FileOf("data")).Length);
    }

    [Theory]
    [InlineData(false, new byte[] { 0x7B, 0x22, 0x42, 0x22, 0x3A, 0x07, 0x1B, 0x5B, 0x33, 0x31, 0x6D })]
    [InlineData(false, new byte[] { 0x7B, 0x22, 0x42, 0x22, 0x3A, 0xFF, 0xFE, 0x0D, 0x0A })]
    [InlineData(true, new byte[] { 0x00, 0x01, 0x7B, 0x0A, 0x9B })]
    public void DamagedFile_LogLines_PutAColonBeforeTheReason_AndEscapeItsBytes(bool release, byte[] content)
    {
        var store = Store(release);
        Directory.CreateDirectory(Path.Combine(_t.DataPath, Player));
        File.WriteAllBytes(FileOf("data"), content);

        Assert.Null(store.Load<Shelf>("data"));

        var last = _t.Log.Infos.Last(l => l.StartsWith("Cant", StringComparison.Ordinal));
        Assert.StartsWith("Cant read file " + FileOf("data") + ": ", last);
        // U+FFFD is what UTF-8 decoding puts in place of invalid bytes, so finding neither it nor
        // a control character shows that the file's bytes reach the log only in escaped form.
        Assert.All(_t.Log.Entries, e => Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\uFFFD'));
    }

    /// <summary>
    /// Only registered stored names are accepted. Even the real .NET name of StarBadge is refused,
    /// although the class itself is registered under another name.
    /// </summary>
    [Theory]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("Duskwater.Ironvale.Tests.Frame.JsonDiskStorageServiceTests+StarBadge, Game.Tests")]
    [InlineData("Test.Dto.Unknown, Marrowick")]
    public void ForeignTypeName_IsALoadFailure_WithAClearLine(string typeName)
    {
        var store = Store(release: false);
        Directory.CreateDirectory(Path.Combine(_t.DataPath, Player));
        File.WriteAllText(FileOf("data"), "{ \"Badges\": [ { \"$type\": \"" + typeName + "\", \"Id\": \"x\" } ] }");
        _t.Log.ExpectError("not one of the game's stored types");

        Assert.Null(store.Load<Shelf>("data"));

        var error = Assert.Single(_t.Log.Errors);
        Assert.Contains(FileOf("data"), error);
        // The part before the comma is the type's name without its assembly.
        Assert.Contains(typeName.Split(',')[0], error);
    }

    /// <summary>
    /// Read tells apart outcomes that Load would all turn into null. A value comes only with
    /// Loaded, and a reason is given for each state but Missing and Loaded.
    /// </summary>
    [Theory]
    [InlineData(null, StoredFileState.Missing)]
    [InlineData("{ \"Pinned\": { \"Id\": \"p\" } }", StoredFileState.Loaded)]
    [InlineData("{ \"Pinned\": ", StoredFileState.Damaged)]
    [InlineData("{ \"Pinned\": { \"$type\": \"System.IO.FileInfo, System.IO.FileSystem\" } }", StoredFileState.ForeignType)]
    [InlineData("unreadable", StoredFileState.Unreadable)]
    public void Read_TellsAMissingFile_FromOneThatCannotBeRead_AndFromABadOne(string? content, StoredFileState state)
    {
        var files = new FaultyFiles();
        files.FailReads["data.mwk"] = FaultyFiles.DiskError;
        _t.Runtime.App.IsDebugBuild = true;
        // The faulty file layer is handed over only in the unreadable case, so the failure set up
        // above does not touch the others. The file written there does exist, which keeps that
        // case apart from Missing.
        var store = new JsonDiskStorageService(_t.Runtime.App, Player, _binder, content == "unreadable" ? files : null);
        Directory.CreateDirectory(Path.Combine(_t.DataPath, Player));
        if (content is not null)
            File.WriteAllText(FileOf("data"), content);
        _t.Log.ExpectError("not one of the game's stored types");

        var read = store.Read<Shelf>("data");

        Assert.Equal(state, read.State);
        Assert.Equal(state == StoredFileState.Loaded, read.Value is not null);
        Assert.Equal(state is StoredFileState.Missing or StoredFileState.Loaded, read.Reason is null);
        if (state == StoredFileState.Unreadable)
            Assert.Equal("Input/output error", read.Reason);
    }

    /// <summary>
    /// A read ahead must be invisible until it is taken: it neither logs nor deletes. Taking it
    /// then has to give the same state, reason, value and log lines as an ordinary read of the same
    /// file.
    /// </summary>
    [Theory]
    [InlineData("missing", false)]
    [InlineData("release", false)]
    [InlineData("release", true)]
    [InlineData("debug", false)]
    [InlineData("debug", true)]
    [InlineData("damaged", true)]
    [InlineData("bad field", false)]
    [InlineData("bad field", true)]
    [InlineData("unreadable", true)]
    public void ReadAhead_GivesWhatAReadGives_WhileTheReadItselfSaysAndCleansAllThereIs(string file, bool prepareWrite)
    {
        var files = new FaultyFiles();
        if (file == "unreadable")
            files.FailReads["data.mwk"] = FaultyFiles.DiskError;
        var disk = new JsonDiskStorageService(_t.Runtime.App, Player, _binder, files);
        Directory.CreateDirectory(Path.Combine(_t.DataPath, Player));
        // The unreadable case also saves a good file, because Store writes without the faulty
        // layer; only reads through disk fail.
        if (file is "release" or "debug" or "unreadable")
            Store(release: file != "debug").Save("data", SampleShelf());
        else if (file == "damaged")
            File.WriteAllText(FileOf("data"), "{ \"Badges\": [");
        else if (file == "bad field")
            File.WriteAllText(FileOf("data"), Convert.ToBase64String(Encoding.UTF8.GetBytes("{ \"Kind\": \"Golden\", \"Pinned\": { \"Id\": \"p\" } }")));
        // The reader is a release build, so a debug build's file is its other form.
        Store(release: true);
        // Stands for a save that was cut off. The file must survive the read ahead and be gone
        // once the real reads are done.
        var leftover = Path.Combine(_t.DataPath, Player, ".data.mwk.0f0e.tmp");
        File.WriteAllText(leftover, "half a save");
        _t.Log.ExpectError("field \"Kind\"");

        var ahead = disk.StartReadAhead<Shelf>(Player, "data", "shelf", prepareWrite);
        Assert.True(SpinWait.SpinUntil(() => ahead!.IsDone, TimeSpan.FromSeconds(10)), "the read ahead finishes");
        Assert.Empty(_t.Log.Entries);
        Assert.True(File.Exists(leftover), "a read ahead removes nothing");
        var taken = disk.Read("data", "shelf", ahead);
        var takenLines = _t.Log.Entries.ToList();
        var again = disk.Read<Shelf>("data", "shelf");

        Assert.False(File.Exists(leftover));
        Assert.Equal((again.State, again.Reason, JsonConvert.SerializeObject(again.Value)), (taken.State, taken.Reason, JsonConvert.SerializeObject(taken.Value)));
        // The entries after the taken read's are those of the ordinary read, so both must log the
        // same lines in the same order.
        Assert.Equal(_t.Log.Entries.Skip(takenLines.Count), takenLines);
        // Only a missing file and one in the reader's own form are silent; the debug form, for
        // one, logs the switch to the other form.
        Assert.Equal(file is "missing" or "release", takenLines.Count == 0);
    }

    [Fact]
    public void ReadAheadOfTheRuntime_IsTakenByItsStoreOnce_AndDroppedByAWriteOrARenameBeforeIt()
    {
        var writer = Store(release: true);
        foreach (var key in new[] { "sdo", "sdt", "sds" })
            writer.Save(key, new Badge { Id = "ahead " + key });
        var reads = GameContext.Of(_t.Runtime).ReadAheads;
        var started = new[] { "sdo", "sdt", "sds" }.Select(key => writer.StartReadAhead<Badge>(Player, key, null)).ToList();
        foreach (var read in started)
            reads.Add(read);
        // The reads must have finished before the files change below, or they could pick up the
        // new text.
        Assert.True(SpinWait.SpinUntil(() => started.TrueForAll(r => r!.IsDone), TimeSpan.FromSeconds(10)), "the reads ahead finish");
        // Changed behind the store's back: only a read taken from ahead still gives the old text.
        foreach (var key in new[] { "sdo", "sdt", "sds" })
            File.WriteAllText(FileOf(key), Convert.ToBase64String(Encoding.UTF8.GetBytes("{ \"Id\": \"disk\" }")));
        var store = new JsonDiskStorageService(Player);

        Assert.Equal("ahead sdo", store.Load<Badge>("sdo")!.Id);
        // The read ahead was used up by the load before, so this one goes to the disk.
        Assert.Equal("disk", store.Load<Badge>("sdo")!.Id);
        store.Save("sdt", new Badge { Id = "written" });
        // Getting "ahead sdt" here would mean that the save had left the outdated read in place.
        Assert.Equal("written", store.Load<Badge>("sdt")!.Id);
        store.KeepAside("sds", new DateTime(2026, 12, 18, 17, 30, 5, DateTimeKind.Utc));
        // The rename must drop the waiting read too; otherwise the store would still hand out a
        // file that is no longer there.
        Assert.Equal(StoredFileState.Missing, store.Read<Badge>("sds").State);
    }

    /// <summary>
    /// KeepAside returns the new file name, built from the time passed in. A second copy for
    /// 17:30:05 gets the suffix -2, so it does not overwrite the first.
    /// </summary>
    [Fact]
    public void KeepAside_RenamesTheFileWithItsUtcTime_AndNumbersASecondCopyOfTheSameSecond()
    {
        var store = Store(release: false);
        var now = new DateTime(2026, 12, 18, 17, 30, 5, DateTimeKind.Utc);
        store.Save("sds", new Badge { Id = "first" });
        Assert.Equal("sds.mwk.bad-20261218T173005Z", store.KeepAside("sds", now));
        store.Save("sds", new Badge { Id = "second" });

        Assert.Equal("sds.mwk.bad-20261218T173005Z-2", store.KeepAside("sds", now));

        Assert.False(File.Exists(FileOf("sds")));
        Assert.Contains("first", File.ReadAllText(FileOf("sds") + ".bad-20261218T173005Z"));
        Assert.Contains("second", File.ReadAllText(FileOf("sds") + ".bad-20261218T173005Z-2"));
    }

    /// <summary>
    /// The binder here has no registered types, so the derived badge cannot be named. The refusal
    /// is found inside Json.NET's exception, and no file appears under the key.
    /// </summary>
    [Fact]
    public void Save_RefusesADerivedClassWithNoStoredName()
    {
        var store = new JsonDiskStorageService(_t.Runtime.App, Player, new StoredTypeBinder("Marrowick"));

        var ex = Assert.ThrowsAny<JsonSerializationException>(() => store.Save("data", SampleShelf()));

        Assert.NotNull(StoredTypeRefusedException.FindIn(ex));
        Assert.False(File.Exists(FileOf("data")));
    }

    /// <summary>
    /// The folder is created on demand by the first save; the second finds it there and logs
    /// nothing more.
    /// </summary>
    [Fact]
    public void FirstSaveIntoAPlayerFolder_CreatesAndLogsIt_Once()
    {
        var store = Store(release: false);

        store.Save("data", 1);
        store.Save("sdt", 2);

        var folder = Path.Combine(_t.DataPath, Player);
        Assert.Equal(["Create " + folder], _t.Log.Infos.Where(l => l.StartsWith("Create", StringComparison.Ordinal)));
        Assert.True(store.IsDataExists("sdt"));
    }

    [Fact]
    public void EmptyFolderName_KeepsFilesInTheDataFolderItself_WithoutACreateLine()
    {
        var store = Store(release: false, folder: "");

        store.Save("analitycs", new Badge { Id = "a" });

        Assert.True(File.Exists(Path.Combine(_t.DataPath, "analitycs.mwk")));
        Assert.DoesNotContain(_t.Log.Infos, l => l.StartsWith("Create", StringComparison.Ordinal));
        Assert.Equal("a", store.Load<Badge>("analitycs")!.Id);
    }

    [Fact]
    public void SavingAgain_ReplacesTheWholeFile()
    {
        var store = Store(release: false);
        store.Save("data", new Badge { Id = new string('x', 500) });

        // The new text is far shorter than the old, so if it were written over the file without
        // cutting it, leftover characters would break the parse.
        store.Save("data", new Badge { Id = "short" });

        Assert.Equal("short", JObject.Parse(File.ReadAllText(FileOf("data")))["Id"]!.ToString());
    }

    /// <summary>
    /// A file that was never saved is a normal case: a reference type gives null, an int gives 0,
    /// and nothing is logged.
    /// </summary>
    [Fact]
    public void MissingFile_GivesTheDefault_Silently()
    {
        var store = Store(release: true);

        Assert.Null(store.Load<Shelf>("data"));
        Assert.Equal(0, store.Load<int>("data"));
        Assert.False(store.IsDataExists("data"));
        Assert.Empty(_t.Log.Entries);
    }

    [Fact]
    public void LoadDefault_IgnoresTheFile_ClearKeepsIt_RemoveDeletesIt()
    {
        var store = Store(release: false);
        store.Save("data", 42);

        Assert.Equal(0, store.LoadDefault<int>("data"));
        store.Clear();
        Assert.Equal(42, store.Load<int>("data"));
        store.Remove("data");
        // Removing a key whose file is already gone must not throw.
        store.Remove("data");
        Assert.False(File.Exists(FileOf("data")));
    }

    [Fact]
    public void CrashBeforeTheRename_LeavesTheOldFileIntact()
    {
        var store = Store(release: false);
        store.Save("data", new Badge { Id = "old" });
        var folder = Path.Combine(_t.DataPath, Player);
        var hooked = false;
        // The hook is static and so seen by tests running in parallel, which is why it filters by
        // folder and is reset in the finally block.
        AtomicFile.BeforeRenameHook = temp =>
        {
            // Other tests write files at the same time; only this test's folder crashes.
            if (!temp.StartsWith(folder, StringComparison.Ordinal))
                return;
            hooked = true;
            throw new IOException("power lost");
        };
        try
        {
            Assert.Throws<IOException>(() => store.Save("data", new Badge { Id = "new" }));
        }
        finally
        {
            AtomicFile.BeforeRenameHook = null;
        }

        // Proves that the exception came from the hook, after the temporary file was prepared, and
        // not from an earlier step.
        Assert.True(hooked);
        Assert.Equal("old", store.Load<Badge>("data")!.Id);
        // The failed save must also clean up its temporary file, leaving only the old one.
        Assert.Equal([FileOf("data")], Directory.GetFiles(folder));
    }

    /// <summary>
    /// Besides paths, the cases cover ids in other spellings: no hyphens, braces, and a leading
    /// space with one digit dropped, which keeps the length at 36. Reads and Remove act as if
    /// nothing were stored, while Save throws.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("..")]
    [InlineData("/etc")]
    [InlineData("player")]
    [InlineData("3f2504e04f8911d39a0c0305e82c3301")]
    [InlineData("{3f2504e0-4f89-11d3-9a0c-0305e82c3301}")]
    [InlineData(" 3f2504e0-4f89-11d3-9a0c-0305e82c330")]
    public void FolderThatIsNotAProfileId_IsNoSuchProfile(string folder)
    {
        var store = Store(release: false, folder: folder);
        _t.Log.ExpectError("is not a profile id");

        Assert.Null(store.Load<Badge>("data"));
        Assert.False(store.IsDataExists("data"));
        Assert.Throws<InvalidOperationException>(() => store.Save("data", new Badge()));
        store.Remove("data");

        // Not even the refused save may create a file or folder, inside the data folder or beside
        // it.
        Assert.Empty(Directory.GetFileSystemEntries(_t.DataPath));
        Assert.False(Directory.Exists(Path.GetFullPath(Path.Combine(_t.DataPath, "..", "outside"))));
        Assert.Contains(_t.Log.Errors, e => e.Contains('"' + folder + '"', StringComparison.Ordinal));
    }

    /// <summary>
    /// A key is a bare name to which the store adds the extension, so slashes and dots are refused
    /// on both saving and loading.
    /// </summary>
    [Theory]
    [InlineData("../data")]
    [InlineData("a/b")]
    [InlineData("data.mwk")]
    public void KeyWithPathCharacters_IsRefused(string key)
    {
        var store = Store(release: false);

        Assert.Throws<ArgumentException>(() => store.Save(key, 1));
        Assert.Throws<ArgumentException>(() => store.Load<int>(key));
    }
}
