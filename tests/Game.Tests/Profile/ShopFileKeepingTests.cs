/*
 * Checks what a start does when one of the shop's three side files (sdo for offers, sdt for
 * triggers, sds for subscriptions) cannot be loaded or written. Most tests let a first rig write
 * good files, hurt one on disk or through FaultyFiles, and start a second rig on the same folder.
 * A file that does not load must be kept aside or left untouched, and a failing write must not
 * stop the start. The last test records every write to show that loading never saves a half-filled
 * list.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

/// <summary>The shop's side files on a start where one of them was hurt, or cannot be written.</summary>
public sealed class ShopFileKeepingTests : IDisposable
{
    private const string SubscriptionPack = "shop_pack_subscription_1";
    /// <summary>
    /// Valid JSON whose $type names a class outside the game, so it is the type that gets refused
    /// and not the syntax.
    /// </summary>
    private const string ForeignList = "[{\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"Id\": \"x\"}]";

    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    [Theory]
    [InlineData("sds", "unreadable")]
    [InlineData("sds", "damaged")]
    [InlineData("sds", "foreign")]
    [InlineData("sdo", "damaged")]
    [InlineData("sdo", "unreadable")]
    [InlineData("sdt", "foreign")]
    public void SideFileThatDoesNotLoad_IsKeptAside_WithAnErrorLine(string name, string hurt)
    {
        string id;
        using (var first = new StartupRig(_data).Started())
        {
            id = first.Player.Id;
            // The subscription ends 604,800 seconds (7 days) ahead, so it is still running at the
            // second start two hours later.
            first.Player.Shop.AddGetSubscription(SubscriptionPack, first.Now + 604_800);
        }
        var file = Path.Combine(_data, id, name + ".mwk");
        // An "unreadable" file keeps its good bytes and only its reading fails, later. The damaged
        // text breaks off after a control character, which the test then looks for in the log.
        if (hurt == "damaged")
            File.WriteAllText(file, "[{ \"Id\": \u0001");
        else if (hurt == "foreign")
            File.WriteAllText(file, ForeignList);
        // Taken after the file was hurt, so the kept copy is compared with exactly what the second
        // start finds.
        var bytes = File.ReadAllBytes(file);

        // The fault is installed through beforeStart because the side files are read during the
        // start itself.
        using var rig = new StartupRig(_data, beforeStart: r =>
        {
            if (hurt == "unreadable")
                FaultyFiles.On(r).FailReads[name + ".mwk"] = FaultyFiles.DiskError;
        });
        // The name of the kept copy carries a stamp made from this clock, so it is set before the
        // start and used again below.
        rig.Now = StartupRig.Start + 7200;
        rig.T.Log.ExpectError("The shop file");
        rig.T.Log.ExpectError("not one of the game's stored types");
        rig.Started();

        var kept = file + SaveFiles.BadStamp(rig.Now);
        Assert.True(File.Exists(kept), "the file is kept aside");
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        var line = Assert.Single(rig.T.Log.Errors, l => l.StartsWith($"The shop file \"{file}\" cannot be loaded: ", StringComparison.Ordinal));
        Assert.Contains($"It is kept as \"{Path.GetFileName(kept)}\"", line);
        // The control character of the damaged file must not turn up in any log message: the line
        // describes the failure without quoting the content.
        Assert.DoesNotContain("\u0001", string.Concat(rig.T.Log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
        Assert.True(rig.App.IsInitialized);
        if (name == "sds" && hurt == "unreadable")
        {
            // The bought subscription is in the kept copy, word for word.
            Assert.Contains(SubscriptionPack, StartupRig.ReadDataFile(kept));
            Assert.Empty(rig.Player.Shop.ShopSubscriptions);
        }
        // The loss of one file does not spread: with the offers or triggers file hurt, the
        // subscription still loads from its own.
        if (name != "sds")
            Assert.Single(rig.Player.Shop.ShopSubscriptions, s => s.Id == SubscriptionPack);
    }

    [Fact]
    public void SubscriptionsFileThatCanNeitherBeReadNorKeptAside_IsNotWrittenOver()
    {
        string id;
        using (var first = new StartupRig(_data).Started())
        {
            id = first.Player.Id;
            first.Player.Shop.AddGetSubscription(SubscriptionPack, first.Now + 604_800);
        }
        var file = Path.Combine(_data, id, "sds.mwk");
        var bytes = File.ReadAllBytes(file);
        using var rig = new StartupRig(_data, beforeStart: r =>
        {
            var files = FaultyFiles.On(r);
            // With the reading and the move both failing, the file on disk is the only copy of the
            // subscription.
            files.FailReads["sds.mwk"] = FaultyFiles.DiskError;
            files.FailMoves["sds.mwk"] = FaultyFiles.DiskError;
        });
        rig.T.Log.ExpectError("The shop file");
        rig.Started();

        var line = Assert.Single(rig.T.Log.Errors);
        Assert.StartsWith($"The shop file \"{file}\" cannot be loaded: it cannot be read: Input/output error. It cannot be kept aside either (Input/output error), so it is not written over", line);
        // A changed list followed by a save would normally write sds.mwk; the unchanged bytes
        // below show that this file is held back for the whole session.
        rig.Player.Shop.AddGetSubscription(SubscriptionPack, rig.Now + 60);
        rig.Player.Shop.Save();
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.True(rig.App.IsInitialized);
    }

    [Theory]
    [InlineData("sdo")]
    [InlineData("sdt")]
    [InlineData("sds")]
    public void SideFileThatCannotBeWritten_AtStartUp_IsLoggedOnce_AndTheStartCompletes(string name)
    {
        FaultyFiles files = null!;
        using var rig = new StartupRig(_data, beforeStart: r => files = FaultyFiles.On(r));
        // The callback has already run when the constructor returns, so files is set here, and the
        // fault is in place before Started.
        files.FailWrites[name + ".mwk"] = FaultyFiles.DiskFull;
        rig.T.Log.ExpectError("could not be saved");

        rig.Started();

        Assert.True(files.FailedWrites > 0);
        Assert.True(rig.App.IsInitialized);
        Assert.NotNull(rig.App.Services);
        Assert.NotNull(rig.App.Controllers);
        Assert.Contains(SimulatedAnalyticsPlatform.DesignLinePrefix + "start_game", rig.T.Log.Infos);
        // Comparing the whole error list proves there is a single line, however many writes failed
        // during the start.
        Assert.Equal([$"The shop file \"{name}.mwk\" could not be saved (IOException: No space left on device); the shop keeps it in memory and the next change saves again."], rig.T.Log.Errors);

        // Once the fault is gone, the next save must succeed and say so, which closes the one
        // error logged before.
        files.FailWrites.Clear();
        rig.Player.Shop.Save();

        Assert.Contains($"The shop file \"{name}.mwk\" is saved again.", rig.T.Log.Infos);
        Assert.True(File.Exists(Path.Combine(_data, rig.Player.Id, name + ".mwk")));
    }

    [Fact]
    public void EveryStoredFileFailingToBeWritten_AtStartUp_StillCompletesTheStart()
    {
        FaultyFiles files = null!;
        using var rig = new StartupRig(_data, beforeStart: r => files = FaultyFiles.On(r));
        files.FailEveryWrite = FaultyFiles.DiskFull;
        rig.T.Log.ExpectError("could not be saved");
        rig.T.Log.ExpectError("cannot be saved");
        rig.T.Log.ExpectError("The notification schedule cannot be written");

        rig.Started();

        Assert.True(rig.App.IsInitialized);
        Assert.NotNull(rig.App.Controllers);
        Assert.Single(rig.T.Log.Errors, l => l.StartsWith("The profile could not be saved", StringComparison.Ordinal));
        // One line for each of the three side files, and none repeated for a later failed attempt.
        Assert.Equal(3, rig.T.Log.Errors.Count(l => l.StartsWith("The shop file", StringComparison.Ordinal)));
        Assert.True(rig.T.Log.Errors.Count(l => l.StartsWith("The notification schedule cannot be written", StringComparison.Ordinal)) <= 1);
        // No stored file is left behind, not even an empty or partly written one.
        Assert.Empty(Directory.GetFiles(_data, "*.mwk", SearchOption.AllDirectories));
    }

    [Fact]
    public void SecondStart_WritesEachSideFileWhole_NeverAPartOfItsRecords()
    {
        string id;
        using (var first = new StartupRig(_data).Started())
        {
            id = first.Player.Id;
            first.Player.Shop.AddGetSubscription(SubscriptionPack, first.Now + 604_800);
        }
        var folder = Path.Combine(_data, id);
        var before = SideFiles(folder);
        // Splitting gives one part more than there are ids, so more than 2 parts means at least
        // two offers. With a single offer a partial write could not be told from a whole one.
        Assert.True(before["sdo.mwk"].Split("\"Id\"").Length > 2, "the offers file holds several offers");
        WriteRecorder files = null!;
        using var rig = new StartupRig(_data, beforeStart: r => files = WriteRecorder.On(r));
        rig.Now = StartupRig.Start + 60;

        rig.Started();

        Assert.Equal(3, rig.Player.Shop.ShopOffers.Count(o => Shop.AdsRequireByFamily.ContainsKey(o.Id)));
        Assert.Single(rig.Player.Shop.ShopSubscriptions);
        // Each write of a side file is compared with the complete earlier text. A save made after
        // loading the first of several offers would show up here, even if a later write completed
        // the file.
        foreach (var (path, text) in files.Writes.Where(w => before.ContainsKey(Path.GetFileName(w.Path))))
            Assert.Equal(before[Path.GetFileName(path)], Plain(text));
        Assert.Equal(before, SideFiles(folder));
    }

    /// <summary>
    /// Reads all three by name and throws if one is missing, so a start that did not create a side
    /// file fails here.
    /// </summary>
    private static Dictionary<string, string> SideFiles(string folder) =>
        new[] { "sdo.mwk", "sdt.mwk", "sds.mwk" }.ToDictionary(n => n, n => Plain(File.ReadAllText(Path.Combine(folder, n))));

    /// <summary>
    /// The files hold a JSON list, either as it is or Base64-encoded. A leading '[' marks the plain
    /// form, as that character is not in the Base64 alphabet.
    /// </summary>
    private static string Plain(string text) => text.TrimStart().StartsWith('[') ? text : Extensions.Base64Decode(text);
}
