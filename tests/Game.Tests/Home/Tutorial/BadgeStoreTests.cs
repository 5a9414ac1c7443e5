/*
 * Checks how the notification store keeps its entries, in memory and in the player's file. Start
 * builds a controller on that file, so calling it twice in a test plays a restart, and ReadFile
 * looks at the saved JSON without going through the store. A controller built without a runtime
 * writes each change at once, while one given a runtime waits for the end of the frame. Several
 * tests address entries by position: equipment 0, talents 1, stage 2, shop 3.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Xunit;
using static Duskwater.Ironvale.NotificationController;

namespace Duskwater.Ironvale.Tests.Home.Tutorial;

public sealed class BadgeStoreTests : IDisposable
{
    private readonly EconomyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private string FilePath => Path.Combine(_rig.Profile.T.DataPath, _rig.Player.Id, "notifications.mwk");

    /// <summary>
    /// The build flag is set before the controller is created because it decides the file's form:
    /// plain JSON in a debug build, Base64 in a release one.
    /// </summary>
    private NotificationController Start(bool release = false)
    {
        _rig.Profile.T.Runtime.App.IsDebugBuild = !release;
        var store = new NotificationController();
        store.Initialize(_rig.Player.Id);
        return store;
    }

    private JArray ReadFile()
    {
        var text = File.ReadAllText(FilePath);
        // The saved JSON is an array, and the opening bracket is not a Base64 character, so the
        // first character is enough to tell the two forms apart.
        if (!text.TrimStart().StartsWith('['))
            text = Encoding.UTF8.GetString(Convert.FromBase64String(text));
        return JArray.Parse(text);
    }

    /// <summary>
    /// The pairs are entry id and seen flag, in file order. The item list starts as seen because it
    /// has no item that could be unseen.
    /// </summary>
    [Fact]
    public void Initialize_OnFirstStart_WritesTheFourEntries_OnlyTheEmptyItemListSeen()
    {
        Start();

        var file = ReadFile();
        Assert.Equal(
            [(2, true), (4, false), (3, false), (1, false)],
            file.Select(e => ((int)e["Id"]!, (bool)e["Viewed"]!)).ToArray());
        // The type name is part of the file format and does not follow the class's present
        // namespace. Changing it would leave files already written unreadable.
        Assert.Equal("Marrowick.Badges.NotificationItemList, Marrowick", (string)file[0]["$type"]!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_ReadsBackEveryKind_PlainOrBase64(bool release)
    {
        var store = Start(release);
        ((NotificationItemList)store.GetNotification(NotificationType.WindowHomeEquipment)!).UpdateLevel("sword", true);
        ((NotificationNumber)store.GetNotification(NotificationType.WindowHomeShop)!).ChangeValue(3);
        store.GetNotification(NotificationType.WindowHomeTalents)!.SetView();
        // Adds a fifth entry after the four standard ones, which is why it is found at index 4
        // after the restart.
        store.AddBooleanListNotification(NotificationType.None).Update("x", true);
        store.Save();
        Assert.Equal(release, !File.ReadAllText(FilePath).TrimStart().StartsWith('['));

        var again = Start(release);

        Assert.Equal(5, again.Notifications.Count);
        var items = Assert.IsType<NotificationItemList>(again.Notifications[0]);
        // Upgrading an item that was not listed lists it as updated, new and unseen, and these
        // flags must survive the file. The unseen item also keeps the whole list unseen.
        Assert.Equal(("sword", true, true, false), (items.Items[0].ItemId, items.Items[0].IsUpdated, items.Items[0].IsNew, items.Items[0].IsViewed));
        Assert.False(items.Viewed);
        Assert.True(again.GetNotification(NotificationType.WindowHomeTalents)!.Viewed);
        Assert.Equal(3, Assert.IsType<NotificationNumber>(again.GetNotification(NotificationType.WindowHomeShop)).Value);
        Assert.True(Assert.IsType<NotificationBooleanList>(again.Notifications[4]).Items["x"]);
        // Every entry read back is connected again: a change is written.
        again.GetNotification(NotificationType.WindowHomeStage)!.SetView();
        Assert.True((bool)ReadFile()[2]["Viewed"]!);
    }

    [Fact]
    public void Initialize_WithAForeignType_LogsTheFileAndType_AndReplacesTheFile()
    {
        Start();
        var file = ReadFile();
        // A type from outside the game is put into the talents entry. The store must refuse it and
        // start over with the four standard entries.
        file[1]["$type"] = "System.Diagnostics.Process, System";
        File.WriteAllText(FilePath, file.ToString());
        _rig.Log.ExpectError("names a type that is not one of the game's stored types");

        var store = Start();

        Assert.Contains(_rig.Log.Errors, e => e.Contains(FilePath, StringComparison.Ordinal) && e.Contains("System.Diagnostics.Process", StringComparison.Ordinal));
        Assert.Equal(4, store.Notifications.Count);
        Assert.Equal("Marrowick.Badges.NotificationBoolean, Marrowick", (string)ReadFile()[1]["$type"]!);
    }

    [Fact]
    public void Initialize_KeepsAnEntryOfTheWrongKind_AndAddsNoSecond()
    {
        Start();
        var file = ReadFile();
        // The shop entry now names the boolean kind, without the assembly part. That is still a
        // known type, so the entry is kept as it is and no number entry is added beside it.
        file[3]["$type"] = "Marrowick.Badges.NotificationBoolean";
        File.WriteAllText(FilePath, file.ToString());

        var store = Start();

        Assert.Single(store.Notifications, n => n.Id == NotificationType.WindowHomeShop);
        Assert.IsType<NotificationBoolean>(store.GetNotification(NotificationType.WindowHomeShop));
    }

    [Fact]
    public void AFailingHandler_IsLoggedAndDroppedAlone_SoLaterChangesAreStillSaved()
    {
        var store = Start();
        var talents = (NotificationBoolean)store.GetNotification(NotificationType.WindowHomeTalents)!;
        var after = 0;
        // Subscribed ahead of the counter, so the counter is reached only if the failure does not
        // stop the remaining handlers.
        talents.OnChange += () => throw new InvalidOperationException("dot gone");
        talents.OnChange += () => after++;

        talents.SetView();
        talents.ChangeValue(true);

        Assert.Contains("Set view WindowHomeTalentsdot gone", _rig.Log.Infos);
        Assert.Equal(2, after);
        // The two left are the counter and the store's own save handler; the one that threw is
        // gone.
        Assert.Equal(2, talents.ChangeHandlerCount);
        var saved = ReadFile()[1];
        Assert.True((bool)saved["Value"]!);
        // SetView had marked the entry as seen, and the change of value that followed made it
        // unseen again.
        Assert.False((bool)saved["Viewed"]!);
    }

    [Fact]
    public void ChangeValue_WithTheCurrentValue_RaisesNothing_AndKeepsViewed()
    {
        var store = Start();
        var shop = (NotificationNumber)store.GetNotification(NotificationType.WindowHomeShop)!;
        shop.ChangeValue(2);
        shop.SetView();
        var raised = 0;
        shop.OnChange += () => raised++;

        // A long this time, while the value was set with an int: equal numbers must count as no
        // change whichever type they arrive in. The 5 below is a real change, so it raises once
        // and clears the seen flag.
        shop.ChangeValue(2L);

        Assert.Equal(0, raised);
        Assert.True(shop.Viewed);
        shop.ChangeValue(5L);
        Assert.Equal((1, false, 5), (raised, shop.Viewed, shop.Value));
    }

    /// <summary>
    /// Being new outweighs readiness: a new item stays unseen when it stops being ready, while an
    /// old one then counts as seen. With a single item, the list's seen flag follows that item.
    /// </summary>
    public static TheoryData<string, bool?, string[], bool, bool, bool> LevelAndViewCases => new()
    {
        // name, new flag (null: not listed), steps ("up"/"down" = UpdateLevel true/false, "view"), IsNew, IsViewed, list seen
        { "unlisted upgrade lists as new", null, ["up"], true, false, false },
        { "new item ready then not stays unseen", true, ["up", "down"], true, false, false },
        { "old item stops being ready: seen", false, ["up", "down"], false, true, true },
        { "old item becomes ready: unseen", false, ["view", "up"], false, false, false },
        { "same state twice leaves record", false, ["view", "down", "down"], false, true, true },
        { "view on unlisted lists it seen", null, ["view"], false, true, true },
    };

    [Theory]
    [MemberData(nameof(LevelAndViewCases))]
    public void UpdateLevelAndUpdateView_FollowTheItemsState(string name, bool? listedNew, string[] steps, bool isNew, bool isViewed, bool listSeen)
    {
        // The name only labels the row in the test output.
        Assert.NotNull(name);
        var list = new NotificationItemList(NotificationType.WindowHomeEquipment);
        if (listedNew is { } fresh)
        {
            // Prepared before the handler is attached, so the counter below sees the steps alone.
            list.Add("axe", false);
            list.Get("axe")!.IsNew = fresh;
        }
        var raised = 0;
        list.OnChange += () => raised++;

        foreach (var step in steps)
        {
            if (step == "view")
                list.UpdateView("axe", false);
            else
                list.UpdateLevel("axe", step == "up");
        }

        var record = list.Get("axe")!;
        Assert.Equal((isNew, isViewed, listSeen), (record.IsNew, record.IsViewed, list.Viewed));
        // Each step raises once, even one that changes nothing: view, down, down gives 3.
        Assert.Equal(steps.Length, raised);
    }

    [Fact]
    public void InventoryCheck_ListsOpenedItemsAsNew_AndWornOnesAsNotNew()
    {
        var store = Start();
        var sword = _rig.Item("sword", ItemRarity.Usual);
        // Gets no cards and is not worn, so the inventory check must leave it out of the list.
        _rig.Item("bow", ItemRarity.Usual);
        var pistol = _rig.Item("pistol", ItemRarity.Usual);
        var inventory = _rig.Player.Inventory;
        // Wearing is a change of its own: the worn pistol is listed then, before the sword is opened.
        inventory.Wear(inventory.GetItemById("pistol")!);

        // The first cards open the sword, and that change adds it behind the pistol as new. The
        // pistol was listed by being worn, so it is not new.
        inventory.GetItemById("sword")!.AddCards(1);

        var items = ((NotificationItemList)store.GetNotification(NotificationType.WindowHomeEquipment)!).Items;
        Assert.Equal(
            [(pistol.Id, false, false), (sword.Id, true, false)],
            items.Select(i => (i.ItemId, i.IsNew, i.IsViewed)).ToArray());
        Assert.DoesNotContain(items, i => i.ItemId == "bow");
    }

    [Fact]
    public void WithARuntime_OneInventoryChangeIsWrittenOnceAtTheFrameEnd()
    {
        var store = new NotificationController(_rig.Profile.T.Runtime);
        store.Initialize(_rig.Player.Id);
        // Removes what Initialize may have written, so that a file found later can come only from
        // the changes below.
        File.Delete(FilePath);
        for (var i = 0; i < 5; i++)
            _rig.Item("blade" + i, ItemRarity.Usual);
        foreach (var id in Enumerable.Range(0, 5))
            _rig.Player.Inventory.GetItemById("blade" + id)!.AddCards(1);
        ((NotificationItemList)store.GetNotification(NotificationType.WindowHomeEquipment)!).UpdateView("blade0", false);

        // Five openings and one view have been made, yet nothing is on disk until the frame is
        // stepped. The file then holds all five items, with the view made last already included.
        Assert.True(store.IsSavePending);
        Assert.False(File.Exists(FilePath));
        _rig.Profile.T.Step();

        Assert.False(store.IsSavePending);
        var items = (JArray)ReadFile()[0]["Items"]!;
        Assert.Equal(5, items.Count);
        Assert.True((bool)items[0]["IsViewed"]!);
    }
}
