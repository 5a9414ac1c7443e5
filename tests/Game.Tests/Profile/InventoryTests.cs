/*
 * Checks how items move between the unworn collection and the worn slots, how cards reach them,
 * and how an inventory is saved and restored. The constructor builds the item tables, starts a rig
 * on them and adds nine items, so each test begins with nothing worn. Wear takes an item out of
 * Items and returns whatever it displaced; UnWear puts it back at the end. Refusals come back as
 * false or null, and a test that provokes an error line announces it to the log first.
 */
using Xunit;

namespace Duskwater.Ironvale.Tests.Profile;

public class InventoryTests : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so the tables exist before the constructor passes their root
    /// to the rig.
    /// </summary>
    private readonly ItemTables _tables = new();
    private readonly ProfileRig _rig;
    private readonly Core.Inventory _inventory = new();

    public InventoryTests()
    {
        _rig = new ProfileRig(_tables.Root);
        // The order of the ids matters, since later tests compare the key order of Items. Each add
        // is asserted so that a missing table row fails here and not in some unrelated test.
        foreach (var id in new[] { "item_weapon_pistol", "item_weapon_rifle", "armor_vest", "armor_coat", "implant_a", "implant_b", "implant_c", "pet_dog", "pet_cat" })
            Assert.True(_inventory.AddItem(ItemHelper.GetItem(id), false));
        // Drops whatever the setup counted, so tests see only the changes they cause.
        _rig.InventoryChanges = 0;
    }

    /// <summary>
    /// The rig was built on the tables' root, so it is released before them.
    /// </summary>
    public void Dispose()
    {
        _rig.Dispose();
        _tables.Dispose();
    }

    private Core.Item Item(string id) => _inventory.GetItemById(id)!;

    /// <summary>
    /// Gives null for an empty slot, which lets a test compare ids without a separate check.
    /// </summary>
    private string? Worn(SlotType slot) => _inventory.GetWearItemBySlot(slot)?.StaticItem.Id;

    /// <summary>
    /// The slots exist from the start with null values, and their order is part of the check. The
    /// concrete class of each item follows from its static type.
    /// </summary>
    [Fact]
    public void NewInventory_HasSevenEmptySlotsInSlotOrder_AndItemsOfTheirKind()
    {
        Assert.Equal([SlotType.Usual, SlotType.Armor, SlotType.Weapon, SlotType.Implant1, SlotType.Implant2, SlotType.Pet1, SlotType.Pet2], new Core.Inventory().Equipments.Keys);
        Assert.All(new Core.Inventory().Equipments.Values, Assert.Null);
        Assert.IsType<Core.Weapon>(Item("item_weapon_pistol"));
        Assert.IsType<Core.Armor>(Item("armor_vest"));
        Assert.IsType<Core.Implant>(Item("implant_a"));
        Assert.IsType<Core.Pet>(Item("pet_dog"));
        Assert.Equal(0, _rig.Saves);
    }

    /// <summary>
    /// The first implant takes Implant1 and the second the free Implant2. With both full, the third
    /// goes to Implant1 and pushes implant_a back into Items, while implant_b stays where it was.
    /// </summary>
    [Fact]
    public void Implants_FillTheFreeSecondSlot_ThenAThirdReplacesTheFirst_WhichReturnsToTheItems()
    {
        Assert.True(_inventory.Wear(Item("implant_a")));
        Assert.True(_inventory.Wear(Item("implant_b")));
        Assert.Equal(("implant_a", "implant_b"), (Worn(SlotType.Implant1), Worn(SlotType.Implant2)));

        Assert.True(_inventory.Wear(Item("implant_c")));

        Assert.Equal(("implant_c", "implant_b"), (Worn(SlotType.Implant1), Worn(SlotType.Implant2)));
        Assert.True(_inventory.IsExist("implant_a", true));
        // With true, IsExist looks only among unworn items; with false it finds worn ones as well.
        Assert.False(_inventory.IsExist("implant_c", true));
        Assert.True(_inventory.IsExist("implant_c", false));
        Assert.Equal(SlotType.Implant1, _inventory.GetItemSlot(Item("implant_c")));
        Assert.True(_rig.InventoryChanges > 0);
        // Wearing raises change events but does not save, so a caller that needs the result stored
        // must save it.
        Assert.Equal(0, _rig.Saves);
    }

    [Fact]
    public void Weapon_ReplacesTheWornWeapon()
    {
        _inventory.Wear(Item("item_weapon_pistol"));

        Assert.True(_inventory.Wear(Item("item_weapon_rifle")));

        Assert.Equal("item_weapon_rifle", Worn(SlotType.Weapon));
        Assert.True(_inventory.Items.ContainsKey("item_weapon_pistol"));
    }

    /// <summary>
    /// Naming a slot is honoured even when the first one of that kind is free, as with pet_dog in
    /// Pet2. A refusal must leave both sides as they were, whereas a success takes exactly one item
    /// out of Items.
    /// </summary>
    [Theory]
    [InlineData("armor_vest", SlotType.Weapon, false)]
    [InlineData("item_weapon_pistol", SlotType.Usual, false)]
    [InlineData("pet_dog", SlotType.Pet2, true)]
    [InlineData("implant_a", SlotType.Implant2, true)]
    public void WearInASlot_IsRefusedForASlotTheItemsTypeDoesNotAllow(string id, SlotType slot, bool accepted)
    {
        var before = _inventory.Items.Count;

        Assert.Equal(accepted, _inventory.Wear(Item(id), slot));

        Assert.Equal(accepted ? id : null, Worn(slot));
        Assert.Equal(accepted ? before - 1 : before, _inventory.Items.Count);
    }

    /// <summary>
    /// Emptying an empty slot ends in an attempt to add a null item, hence the error line and the
    /// false result. By id, an item that is not worn counts as success, and neither call raises a
    /// change event.
    /// </summary>
    [Fact]
    public void UnWearingAnEmptySlot_Fails_AfterTheNullItemErrorLine()
    {
        _rig.T.Log.ExpectError("[] can't add item is null");

        Assert.False(_inventory.UnWear(SlotType.Pet1));
        Assert.True(_inventory.UnWear("pet_dog"));
        Assert.Equal(0, _rig.InventoryChanges);
    }

    /// <summary>
    /// An item that comes back is appended, not returned to its old place. The rifle started
    /// second, but ends just before the vest because it was taken off first.
    /// </summary>
    [Fact]
    public void Items_KeepInsertionOrder_AcrossRemovalAndReAdding()
    {
        var order = _inventory.Items.Keys.ToList();

        _inventory.Wear(Item("item_weapon_rifle"));
        _inventory.Wear(Item("armor_vest"));
        Assert.True(_inventory.UnWear("item_weapon_rifle"));
        Assert.True(_inventory.UnWear(SlotType.Armor));

        order.Remove("item_weapon_rifle");
        order.Remove("armor_vest");
        Assert.Equal([.. order, "item_weapon_rifle", "armor_vest"], _inventory.Items.Keys);
    }

    [Fact]
    public void Refusals_AreLoggedAndReportedFalse()
    {
        _rig.T.Log.ExpectError("[item_weapon_pistol] already exist ");
        _rig.T.Log.ExpectError("[nothing] can't remove, item not exist ");
        _rig.T.Log.ExpectError("[nothing] cant get item ");
        _rig.T.Log.ExpectError("Item is null");

        Assert.False(_inventory.AddItem(ItemHelper.GetItem("item_weapon_pistol"), false));
        // Once worn, the pistol is no longer among Items, and the next AddItem call is accepted
        // although the same id was refused a moment ago.
        _inventory.Wear(Item("item_weapon_pistol"));
        Assert.True(_inventory.AddItem(ItemHelper.GetItem("item_weapon_pistol"), true));
        Assert.False(_inventory.RemoveItem("nothing"));
        Assert.Null(_inventory.GetItemById("nothing"));
        // Usual doubles as the answer for null and for an item the inventory does not hold, so it
        // cannot be read as proof that something is worn.
        Assert.Equal(SlotType.Usual, _inventory.GetItemSlot(null));
        Assert.Equal(SlotType.Usual, _inventory.GetItemSlot(new Core.Item(new Static.Item { Id = "stranger" })));
        Assert.Contains("Item not exist null", _rig.T.Log.Infos);
        // No item can be created for the Unknown type, so nothing is stored and the null item
        // error is logged.
        Assert.False(_inventory.AddItem(new Static.Item { Id = "odd", Type = ItemType.Unknown }, false));
        Assert.False(_inventory.IsExist("odd", false));
    }

    /// <summary>
    /// The item is gone from the slot and from Items alike; it does not pass back into the unworn
    /// collection.
    /// </summary>
    [Fact]
    public void RemoveItem_DropsAWornItemFromItsSlot()
    {
        _inventory.Wear(Item("pet_cat"));

        Assert.True(_inventory.RemoveItem("pet_cat"));

        Assert.Null(Worn(SlotType.Pet1));
        Assert.False(_inventory.IsExist("pet_cat", false));
    }

    /// <summary>
    /// Cards reach the worn pistol as well as the unworn coat and implant. The unknown id and the
    /// nulls are skipped without stopping the rest of the list.
    /// </summary>
    [Fact]
    public void AddingCards_ByContainer_ReachesWornAndUnwornItems_AndSkipsUnknownIds()
    {
        _inventory.Wear(Item("item_weapon_pistol"));

        _inventory.Add([new Static.ItemContainer("item_weapon_pistol", 2), new Static.ItemContainer("no_such_item", 9), null]);
        _inventory.Add(new Static.ItemContainer("armor_coat", 1));
        _inventory.Add("implant_b", 4);
        _inventory.Add((Static.ItemContainer?)null);

        Assert.Equal((2, 1, 4), (Item("item_weapon_pistol").Cards, Item("armor_coat").Cards, Item("implant_b").Cards));
        // One save for each of the three items that received cards; skipped entries cause none.
        Assert.Equal(3, _rig.Saves);
    }

    /// <summary>
    /// Implant_b is put on first and so takes Implant1, which the loaded copy has to reproduce.
    /// </summary>
    [Fact]
    public void SavedInventory_ComesBackWornAndInOrder_WithWornItemsStoredByKind()
    {
        Item("item_weapon_rifle").AddCards(3);
        _inventory.Wear(Item("item_weapon_rifle"));
        _inventory.Wear(Item("implant_b"));
        _inventory.Wear(Item("implant_a"));

        var json = Extensions.ToJson(new Dto.Inventory(_inventory), Newtonsoft.Json.Formatting.Indented);
        Assert.Contains("\"$type\": \"Assets.Scripts.Dto.Weapon, Marrowick\"", json);
        Assert.Contains("\"$type\": \"Assets.Scripts.Dto.Implant, Marrowick\"", json);
        // Three type names for three worn items: unworn ones are written without any, and their
        // class is found again from the static table.
        Assert.Equal(3, json.Split("$type").Length - 1);

        var record = Extensions.FromJson<Dto.Inventory>(json)!;
        // The weapon comes first although Usual and Armor precede it in slot order, because empty
        // slots are left out of the record.
        Assert.IsType<Dto.Weapon>(record.Equipments![0]);
        // A saved id with no row in the tables is dropped with an error line, and the remaining
        // items still load in their order.
        record.Items!.Add(new Dto.Item { Id = "retired_item", Cards = 2 });
        _rig.T.Log.ExpectError("Item not exist in base retired_item");
        var loaded = new Core.Inventory(record);

        Assert.Equal(("item_weapon_rifle", "implant_b", "implant_a"), (loaded.GetWearItemBySlot(SlotType.Weapon)!.StaticItem.Id, loaded.GetWearItemBySlot(SlotType.Implant1)!.StaticItem.Id, loaded.GetWearItemBySlot(SlotType.Implant2)!.StaticItem.Id));
        Assert.Equal(_inventory.Items.Keys, loaded.Items.Keys);
        Assert.Equal(3, loaded.GetItemById("item_weapon_rifle")!.Cards);
        Assert.IsType<Core.Armor>(loaded.GetItemById("armor_vest"));
    }

    /// <summary>
    /// Implants and pets have two slots each. None maps to Usual without complaint.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Armor, new[] { SlotType.Armor })]
    [InlineData(ItemType.Weapon, new[] { SlotType.Weapon })]
    [InlineData(ItemType.Implant, new[] { SlotType.Implant1, SlotType.Implant2 })]
    [InlineData(ItemType.Pet, new[] { SlotType.Pet1, SlotType.Pet2 })]
    [InlineData(ItemType.None, new[] { SlotType.Usual })]
    public void AllowedSlots_PerItemType(ItemType type, SlotType[] slots)
    {
        Assert.Equal(slots, InventoryHelper.GetItemSlotType(type));
    }

    /// <summary>
    /// A type with no slot of its own gets the same answer as None, but the error line marks it as
    /// unexpected.
    /// </summary>
    [Fact]
    public void AllowedSlots_OfAnotherType_AreTheUsualSlot_AfterAnErrorLine()
    {
        _rig.T.Log.ExpectError("type:Close:");

        Assert.Equal([SlotType.Usual], InventoryHelper.GetItemSlotType(ItemType.Close));
    }
}
