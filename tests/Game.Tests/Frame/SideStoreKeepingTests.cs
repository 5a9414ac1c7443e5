/*
 * Checks that trouble with a side file costs neither the start nor the profile. One test damages a
 * file between two runs on the same folder and looks for the copy kept aside. The other makes
 * writes of the notification schedule fail, succeed and fail again, and counts the error lines.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Frame;

/// <summary>The stores the game can start without (analytics counters, badges, the notification schedule) on a hurt disk.</summary>
public sealed class SideStoreKeepingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's folder; Dispose
    /// removes it.
    /// </summary>
    private readonly string _data = StartupRig.NewDataFolder();

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// The rows cover text that does not parse and JSON that names a type outside the game's stored
    /// ones, which must not be loaded.
    /// </summary>
    [Theory]
    [InlineData("analitycs.mwk", "{ not counters")]
    [InlineData("analitycs.mwk", "{\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\"}")]
    [InlineData("notifications.mwk", "[ not badges")]
    [InlineData("notifications.mwk", "\u0001\u0002")]
    public void ADamagedSideFile_IsKeptAside_WithAnErrorLine_AndTheGameStarts(string name, string damaged)
    {
        string id;
        // The first run creates the profile and is disposed before the file is damaged, so it
        // cannot write over the damage.
        using (var first = new StartupRig(_data).Started())
            id = first.Player.Id;
        var file = Path.Combine(_data, id, name);
        File.WriteAllText(file, damaged);

        using var rig = new StartupRig(_data);
        rig.T.Log.ExpectError("cannot be loaded: it ");
        rig.T.Log.ExpectError("not one of the game's stored types");
        // The clock is set before the start because the kept file's name is derived from it; the
        // test rebuilds that name with BadStamp.
        rig.Now = StartupRig.Start + 600;
        rig.Started();
        rig.T.Step(3);

        Assert.Equal(id, rig.Player.Id);
        var kept = file + SaveFiles.BadStamp(rig.Now);
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(rig.T.Log.Errors, l => l.StartsWith($"The file \"{file}\" cannot be loaded: it ", StringComparison.Ordinal) && l.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
    }

    [Fact]
    public void AFullDisk_IsSaidOnceForTheNotificationSchedule_UntilAWriteSucceeds()
    {
        FaultyFiles? files = null;
        // The fault is in place before the game starts, so writes of the schedule fail from the
        // beginning.
        using var rig = new StartupRig(_data, r => (files = FaultyFiles.On(r)).FailWrites[SimulatedLocalNotifications.FileName] = FaultyFiles.DiskFull);
        rig.T.Log.ExpectError("The notification schedule cannot be written");
        rig.Started();
        var notifications = rig.Runtime.FindObjectOfType<SimulatedLocalNotifications>()!;
        for (var i = 0; i < 3; i++)
            notifications.SendNotification(new LocalNotification("t", "x", DateTime.UtcNow.AddHours(1 + i), "icon"), "c");

        // Three notifications lead to at least three failed writes but a single error line.
        Assert.True(files!.FailedWrites >= 3);
        Assert.Single(rig.T.Log.Errors, l => l.StartsWith("The notification schedule cannot be written", StringComparison.Ordinal));

        // One write is let through and must be reported as a recovery; the failure after it is
        // then told again, which makes two error lines in all.
        files.FailWrites.Remove(SimulatedLocalNotifications.FileName);
        notifications.SendNotification(new LocalNotification("t", "x", DateTime.UtcNow.AddHours(5), "icon"), "c");
        files.FailWrites[SimulatedLocalNotifications.FileName] = FaultyFiles.DiskFull;
        notifications.SendNotification(new LocalNotification("t", "x", DateTime.UtcNow.AddHours(6), "icon"), "c");

        Assert.Contains("The notification schedule is written again.", rig.T.Log.Infos);
        Assert.Equal(2, rig.T.Log.Errors.Count(l => l.StartsWith("The notification schedule cannot be written", StringComparison.Ordinal)));
    }
}
