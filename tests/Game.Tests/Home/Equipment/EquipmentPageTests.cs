/*
 * Exercises the equipment page of the home screen: what its list shows, how a tile opens or wears
 * its item, how slots take implants and pets, and when the heavy weapon hint appears. AtEquipment
 * builds a home and moves to the tab, Give puts items into the player's inventory, and Entry and
 * SlotWidget find the widgets to tap. After changing the inventory directly a test steps the rig
 * before it reads the page or taps an entry. Some tests call OnItemClickEquip on the page instead
 * of tapping, to reach the slot choice without opening a tile.
 */
using Duskwater.Ironvale.Tests.Home.Screen;
using Xunit;

namespace Duskwater.Ironvale.Tests.Home.Equipment;

/// <summary>The equipment page on the equipment tab, played through the event system.</summary>
public class EquipmentPageTests
{
    /// <summary>A home at the equipment tab with the page's list as the player sees it.</summary>
    internal static HomeRig AtEquipment(bool progress = false)
    {
        var rig = new HomeRig();
        // Progress is added before the tab is opened; it decides whether the second pet slot is
        // open.
        if (progress)
            rig.PlayedAFewLevels();
        rig.Tap(rig.Home.BottomPanel.Toggle(1));
        rig.Settle();
        return rig;
    }

    /// <summary>
    /// Returns the player's own item, adding it first only if it is missing, so a second call for
    /// the same id just adds cards. Cards open an item: with the default of one it can be listed
    /// and worn, with zero a new item stays closed. The item info tests use this too.
    /// </summary>
    internal static Core.Item Give(HomeRig rig, string id, int cards = 1)
    {
        var inventory = rig.Player.Inventory;
        if (!inventory.IsExist(id, false))
            Assert.True(inventory.AddItem(ItemHelper.GetItem(id), false));
        var item = inventory.GetItemById(id)!;
        if (cards > 0)
            item.AddCards(cards);
        return item;
    }

    private static WindowHomeInventory Page(HomeRig rig) => rig.Home.Equipment;

    /// <summary>
    /// Ids in the order the page lists them, so comparing the joined text checks both content and
    /// sorting.
    /// </summary>
    private static List<string> Listed(HomeRig rig) => [.. Page(rig).UnEquipmentSlots.Select(e => e.Item!.StaticItem.Id)];

    /// <summary>
    /// Single throws if the item is not listed exactly once. Look the entry up only after the step
    /// that lists the item.
    /// </summary>
    private static WindowHomeInventoryUnEquipItem Entry(HomeRig rig, string id) => Page(rig).UnEquipmentSlots.Single(e => e.Item!.StaticItem.Id == id);

    /// <summary>Opened items of every kind, added out of rarity order, one more item closed, one worn.</summary>
    private static void Stock(HomeRig rig)
    {
        foreach (var id in new[]
        {
            "item_weapon_railgun", "item_armor_scout_vest", "item_weapon_shotgun", "item_pet_drone_guard", "item_implant_regen_gland",
            "item_weapon_revolver", "item_pet_drone_scout", "item_armor_leather_jacket", "item_implant_reflex_chip",
        })
            Give(rig, id);
        // Zero cards keep the minigun closed, which is why the list must leave it out.
        Give(rig, "item_weapon_minigun", 0);
        var worn = Give(rig, "item_armor_riot_gear");
        // Worn through the inventory and not by a tap; the step that follows lets the page take in
        // all these changes at once.
        Assert.True(rig.Player.Inventory.Wear(worn, SlotType.Armor));
        rig.T.Step();
    }

    /// <summary>
    /// The filter is the toggle's index: 0 all, 1 weapons, 2 armor, 3 implants, 4 pets. WEAPONS
    /// stands for the weapon ids, which are worked out in the test because the profile brings
    /// weapons of its own. Under filter 0 the kinds run pets, implants, armor, weapons, each sorted
    /// by rising rarity.
    /// </summary>
    [Theory]
    [InlineData(0, "item_pet_drone_scout,item_pet_drone_guard,item_implant_reflex_chip,item_implant_regen_gland,item_armor_leather_jacket,item_armor_scout_vest,WEAPONS")]
    [InlineData(1, "WEAPONS")]
    [InlineData(2, "item_armor_leather_jacket,item_armor_scout_vest")]
    [InlineData(3, "item_implant_reflex_chip,item_implant_regen_gland")]
    [InlineData(4, "item_pet_drone_scout,item_pet_drone_guard")]
    public void List_GroupsByKindAndRarity_WithoutClosedOrWornItems(int filter, string expected)
    {
        using var rig = AtEquipment();
        Stock(rig);
        var page = Page(rig);
        // The starting weapon (if unworn) and other stock weapons sort in by rarity as well.
        var weapons = rig.Player.Inventory.Items.Values
            .Where(i => i.StaticItem.Type == ItemType.Weapon && i.State == ItemStateType.IsOpen)
            .OrderBy(i => i.StaticItem.Rarity).Select(i => i.StaticItem.Id);

        rig.Tap(page.Toggles[filter]);

        // The chosen toggle is checked before the list, so a tap that missed fails here and not as
        // a wrong order.
        Assert.True(page.Toggles[filter].IsOn);
        Assert.Equal(expected.Replace("WEAPONS", string.Join(",", weapons), StringComparison.Ordinal), string.Join(",", Listed(rig)));
        Assert.DoesNotContain("item_weapon_minigun", Listed(rig));
        Assert.DoesNotContain("item_armor_riot_gear", Listed(rig));
        Assert.Same(page.Toggles[filter].Transform, page.Toggles[filter].Transform.Parent!.Children[^1]);
        // Drawn last, but still in its place: the row reads all items, weapons, armor, implants, pets from the left.
        rig.T.Step(10);
        var lefts = page.Toggles.Select(t => t.GetComponent<Duskwater.Engine.UI.RectTransform>()!.GetScreenRect().X).ToList();
        // A sorted copy equal to the list proves the order from left to right. Two toggles at the
        // same place would still pass that, so the distinct count rules it out.
        Assert.Equal(lefts.Order(), lefts);
        Assert.Equal(lefts.Count, lefts.Distinct().Count());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheFirstFiveCards_LieWholeInTheListAndOnTheScreen(int width, int height)
    {
        using var rig = AtEquipment();
        rig.T.Input.ScreenWidth = width;
        rig.T.Input.ScreenHeight = height;
        Stock(rig);
        rig.T.Step(3);
        // The screen size was changed after the home was built, so the canvases are laid out again
        // before any rectangle is read.
        rig.Runtime.Ui.UpdateCanvases();

        var list = Page(rig).ItemsScroll.Viewport!.GetScreenRect();
        Assert.True(list.X >= 0f && list.XMax <= width, $"the list {list} is on the screen");
        foreach (var card in Page(rig).UnEquipmentSlots.Take(5))
        {
            var box = card.GetComponent<Duskwater.Engine.UI.RectTransform>()!.GetScreenRect();
            // Half a pixel of tolerance on each side absorbs rounding in the layout; only the
            // horizontal edges are compared.
            Assert.True(box.X >= list.X - 0.5f && box.XMax <= list.XMax + 0.5f, $"{card.Item!.StaticItem.Id} {box} lies whole in the list {list}");
        }
    }

    [Fact]
    public void ImplantWear_AsksForASlot_WhileOneIsTaken_AndGoesStraightIntoTheFirstWhenBothAreFree()
    {
        using var rig = AtEquipment();
        var page = Page(rig);
        var inventory = rig.Player.Inventory;
        var first = Give(rig, "item_implant_bone_weave");
        var second = Give(rig, "item_implant_target_lens");
        rig.T.Step();

        // Both implant slots are free, so no question is asked and the item lands in Implant1.
        page.OnItemClickEquip(first);
        Assert.Same(first, inventory.GetWearItemBySlot(SlotType.Implant1));
        rig.T.Step();

        page.OnItemClickEquip(second);
        // With Implant1 taken the page holds the implant in SelectedItem and lights both implant
        // slots, the taken one included, because either may be chosen. Nothing is worn until a
        // slot is tapped.
        Assert.Same(second, page.SelectedItem);
        Assert.True(page.SlotWidget(SlotType.Implant1).IsHighlighted && page.SlotWidget(SlotType.Implant2).IsHighlighted);
        Assert.False(page.SlotWidget(SlotType.Weapon).IsHighlighted);
        Assert.Null(inventory.GetWearItemBySlot(SlotType.Implant2));

        // A slot the implant does not fit leaves it waiting with the highlights off.
        rig.Tap(page.SlotWidget(SlotType.Armor).Button);
        Assert.Same(second, page.SelectedItem);
        Assert.False(page.SlotWidget(SlotType.Implant2).IsHighlighted);

        // The implant is still selected although the highlights are off, so this tap completes the
        // wear and clears the selection.
        rig.Tap(page.SlotWidget(SlotType.Implant2).Button);
        Assert.Same(second, inventory.GetWearItemBySlot(SlotType.Implant2));
        Assert.Null(page.SelectedItem);
        Assert.Same(second, page.SlotWidget(SlotType.Implant2).Item);
    }

    [Fact]
    public void PetBeforeAnyProgress_GoesIntoTheFirstPetSlot_AndTheClosedSecondSlotNeverReacts()
    {
        using var rig = AtEquipment();
        var page = Page(rig);
        var inventory = rig.Player.Inventory;
        var scout = Give(rig, "item_pet_drone_scout");
        var guard = Give(rig, "item_pet_drone_guard");
        rig.T.Step();
        // Without progress the second pet slot is closed: it shows the close icon on a fainter
        // back, 0.2 against the 0.5 of an open slot.
        var closed = page.SlotWidget(SlotType.Pet2);
        Assert.False(closed.IsOpen);
        Assert.Same(SpriteHelper.GetItemTypeIcon(ItemType.Close), closed.SlotTypeIcon);
        Assert.Equal(0.2f, closed.BackAlpha, 3);

        page.OnItemClickEquip(scout);
        // Only one pet slot is open, so there is no choice to offer: the guard replaces the scout
        // in Pet1 at once, unlike an implant, which waits while one of two slots is taken.
        page.OnItemClickEquip(guard);

        Assert.Same(guard, inventory.GetWearItemBySlot(SlotType.Pet1));
        Assert.Null(inventory.GetWearItemBySlot(SlotType.Pet2));
        Assert.Null(page.SelectedItem);
        rig.T.Step();
        // Asks the closed slot for its highlight directly, since the page never entered a slot
        // choice here; it must refuse. The tap after it must open no item info either.
        closed.SelectState(true);
        Assert.False(closed.IsHighlighted);
        rig.Tap(closed.Button);
        Assert.False(rig.Windows.IsOpen<WindowItemInfo>());
    }

    [Fact]
    public void PetAfterProgress_AsksForASlot_AndTheSecondSlotOpens()
    {
        using var rig = AtEquipment(progress: true);
        var page = Page(rig);
        var scout = Give(rig, "item_pet_drone_scout");
        var guard = Give(rig, "item_pet_drone_guard");
        rig.T.Step();
        Assert.True(page.SlotWidget(SlotType.Pet2).IsOpen);
        Assert.Equal(0.5f, page.SlotWidget(SlotType.Pet2).BackAlpha, 3);

        page.OnItemClickEquip(scout);
        rig.T.Step();
        // Pet1 holds the scout but Pet2 is open now, so the guard waits for a slot choice just as
        // a second implant does.
        page.OnItemClickEquip(guard);

        Assert.Same(guard, page.SelectedItem);
        Assert.True(page.SlotWidget(SlotType.Pet2).IsHighlighted);
    }

    [Fact]
    public void Tile_OpensOnATap_AndASecondTapAfterTheDoubleTapTimeClosesIt()
    {
        using var rig = AtEquipment();
        Give(rig, "item_armor_leather_jacket");
        rig.T.Step();
        var entry = Entry(rig, "item_armor_leather_jacket");

        rig.Tap(entry.TileButton);
        Assert.True(entry.IsOpened);
        Assert.Same(entry, Page(rig).OpenedUnEquipItem);
        // Gives the opening animation time to end; the panel is then at its full height of 420
        // with both buttons active.
        rig.T.Advance(0.6);
        Assert.Equal(420f, entry.OpenPanel.SizeDelta.Y, 1);
        Assert.True(entry.InfoButton.GameObject.ActiveSelf && entry.SelectButton.GameObject.ActiveSelf);

        // The double tap is timed on real time, so this wait makes the next tap a separate one
        // that closes the tile.
        rig.T.Advance(0.3, realTime: true);
        rig.Tap(entry.TileButton);

        Assert.False(entry.IsOpened);
        // An empty armor slot proves the second tap was not taken for a double tap, which would
        // have worn the jacket.
        Assert.Null(rig.Player.Inventory.GetWearItemBySlot(SlotType.Armor));
    }

    [Fact]
    public void DoubleTap_WithinTheTime_WearsTheItem_AndItLeavesTheList()
    {
        using var rig = AtEquipment();
        var jacket = Give(rig, "item_armor_leather_jacket");
        rig.T.Step();
        var entry = Entry(rig, "item_armor_leather_jacket");
        var removed = 0;
        // Subscribed before the taps, because wearing the item removes its entry. The test expects
        // two calls by the end, so a change to how entries are torn down shows up here.
        entry.OnDestroyEvent += () => removed++;

        // No time is advanced between the two taps, so they fall within the double tap time.
        rig.Tap(entry.TileButton);
        rig.Tap(entry.TileButton);

        Assert.Same(jacket, rig.Player.Inventory.GetWearItemBySlot(SlotType.Armor));
        Assert.DoesNotContain("item_armor_leather_jacket", Listed(rig));
        Assert.Same(jacket, Page(rig).SlotWidget(SlotType.Armor).Item);
        Assert.Equal(2, removed);
    }

    [Fact]
    public void EntryCallbacks_AreGuarded_AndAnEntryWithoutItemLogsNull()
    {
        using var rig = AtEquipment();
        Give(rig, "item_armor_leather_jacket");
        rig.T.Step();
        var entry = Entry(rig, "item_armor_leather_jacket");
        // Initializes the listed entry again with an equip callback that throws. ForceClickEquip
        // runs it, and the exception must end in the log instead of reaching the test.
        entry.Initialize(entry.Item!, _ => throw new InvalidOperationException("boom"), _ => { }, _ => { });

        rig.T.Log.ExpectError("boom");
        entry.ForceClickEquip();

        Assert.Contains(rig.T.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        // The log already holds the error from above; skipping this many leaves only what the bare
        // entry writes.
        var before = rig.T.Log.Errors.Count();
        // Made straight from the template without Initialize, so the entry has no item.
        var bare = rig.Runtime.Instantiate(rig.Runtime.Resources.Load<Duskwater.Engine.Prefab>(WindowHomeInventory.EntryTemplate)!).GetComponent<WindowHomeInventoryUnEquipItem>()!;
        rig.T.Log.ExpectError("null");
        // A bare entry is in no window a finger could reach; the call shows its click without an item only logs.
        bare.OnClick();
        Assert.Equal("null", rig.T.Log.Errors.Skip(before).Single());
    }

    [Fact]
    public void HeavyWeaponHint_ShowsOnTheFirstWearFromTheList_Only()
    {
        using var rig = AtEquipment();
        var page = Page(rig);
        var minigun = Give(rig, "item_weapon_minigun");
        var railgun = Give(rig, "item_weapon_railgun");
        rig.T.Step();

        // Wears the weapon through the list's own path: open the tile, let it finish opening, then
        // press its select button.
        rig.Tap(Entry(rig, "item_weapon_minigun").TileButton);
        rig.T.Advance(0.6);
        rig.Tap(Entry(rig, "item_weapon_minigun").SelectButton);

        Assert.Same(minigun, rig.Player.Inventory.GetWearItemBySlot(SlotType.Weapon));
        var warning = rig.Windows.Get<WindowWarning>()!;
        Assert.Equal(LocalizationHelper.GetLocale(WindowHomeInventory.HeavyHintKey), warning.Title.Text);
        // The shown hint is remembered in the player prefs. That flag is what keeps the railgun
        // below, also worn from the list, from raising it again.
        Assert.True(PlayerPrefsHelper.Load<bool>(PlayerPrefsType.HintHeavyWeapon));
        warning.Close();
        rig.T.Step(2);

        page.OnItemClickEquip(railgun);
        rig.T.Step();
        Assert.Same(railgun, rig.Player.Inventory.GetWearItemBySlot(SlotType.Weapon));
        Assert.False(rig.Windows.IsOpen<WindowWarning>());
    }

    [Fact]
    public void HeavyWeaponHint_NeverComesFromTheItemInfo()
    {
        using var rig = AtEquipment();
        Give(rig, "item_weapon_minigun");
        rig.T.Step();
        rig.Tap(Entry(rig, "item_weapon_minigun").TileButton);
        rig.T.Advance(0.6);
        rig.Tap(Entry(rig, "item_weapon_minigun").InfoButton);
        var info = rig.Windows.Get<WindowItemInfo>()!;
        Assert.True(info.Settings.CurrencyPanel);

        // Wears the same weapon from the info window. No warning may open and the pref must stay
        // unset, so the hint is not used up for a later wear from the list.
        rig.Tap(info.WearUnWearButton);

        Assert.Equal(SlotType.Weapon, info.Slot);
        Assert.False(rig.Windows.IsOpen<WindowWarning>());
        Assert.False(PlayerPrefsHelper.IsExist(PlayerPrefsType.HintHeavyWeapon));
    }

    [Fact]
    public void WornSlotTap_OpensItsItemInfo_AndTotalsShowTheStats()
    {
        using var rig = AtEquipment();
        var page = Page(rig);
        var player = rig.Player;
        // The profile starts with a weapon worn, so this slot has an item to show without any
        // setup.
        var weapon = player.Inventory.GetWearItemBySlot(SlotType.Weapon);
        Assert.NotNull(weapon);

        rig.Tap(page.SlotWidget(SlotType.Weapon).Button);

        var info = rig.Windows.Get<WindowItemInfo>()!;
        Assert.Same(weapon, info.Item);
        Assert.Equal(SlotType.Weapon, info.Slot);
        // The expected text is built from the localized pattern and the live health stat, so it
        // holds in any language and after balance changes.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(WindowHomeInventory.HealthKey), player.StatsController.GetStatValue(StatType.Health)), page.HealthText);
        // No implant is worn. Tapping that slot must neither replace the info window nor change
        // the weapon it shows.
        rig.Tap(page.SlotWidget(SlotType.Implant1).Button);
        Assert.Same(info, rig.Windows.Get<WindowItemInfo>());
        Assert.Same(weapon, info.Item);
    }
}
