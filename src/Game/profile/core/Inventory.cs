using Duskwater.Engine;

namespace Duskwater.Ironvale.Core;

/// <summary>
/// The player's items: the unworn ones by table id, in the order they were added (removal and
/// re-adding put an item at the end), and the seven equipment slots. An item is either unworn or in
/// one slot, never both. Every change publishes <see cref="InventoryChangeEvent"/>, on which the
/// profile recomputes its stats and saves; the inventory itself never saves. Refusals are logged and
/// reported by a false result. Main thread only.
/// </summary>
public sealed class Inventory
{
    public Inventory() => AddSlots();

    /// <summary>
    /// The saved inventory: worn items are added and worn again in record order, then the unworn ones
    /// added. Records of ids the tables do not know are logged and skipped.
    /// </summary>
    public Inventory(Dto.Inventory? record)
    {
        AddSlots();
        if (record is null)
            return;
        foreach (var saved in record.Equipments ?? [])
        {
            var item = Build(saved);
            if (item is null)
                continue;
            AddItem(item, false);
            Wear(item);
        }
        foreach (var saved in record.Items ?? [])
        {
            var item = Build(saved);
            if (item is not null)
                AddItem(item, false);
        }
    }

    /// <summary>The unworn items by table id, in insertion order.</summary>
    public OrderedDictionary<string, Item> Items { get; } = new(StringComparer.Ordinal);

    /// <summary>The seven slots, always all present, in slot order; null while a slot is empty.</summary>
    public OrderedDictionary<SlotType, Item?> Equipments { get; } = [];

    /// <summary>Adds a new item for a table item; false when there is none, it is owned already, or its type is no item kind.</summary>
    public bool AddItem(Static.Item? staticItem, bool inventoryOnly)
    {
        if (staticItem is null)
        {
            Log.Error(string.Format("[{0}] can't add item is null", ""));
            return false;
        }
        if (IsExist(staticItem.Id, inventoryOnly))
        {
            Log.Error("[" + staticItem.Id + "] already exist ");
            return false;
        }
        var item = InventoryHelper.CreateItem(staticItem);
        if (item is null)
            return false;
        Items.Add(staticItem.Id, item);
        Publish();
        return true;
    }

    /// <summary>Adds this item object to the unworn items; false when there is none or its id is owned already.</summary>
    public bool AddItem(Item? item, bool inventoryOnly)
    {
        if (item is null)
        {
            Log.Error(string.Format("[{0}] can't add item is null", ""));
            return false;
        }
        var id = item.StaticItem.Id;
        if (IsExist(id, inventoryOnly))
        {
            Log.Error("[" + id + "] already exist ");
            return false;
        }
        Items.Add(id, item);
        Publish();
        return true;
    }

    /// <summary>Drops the item of that id from the inventory, worn or not.</summary>
    public bool RemoveItem(string id)
    {
        if (!IsExist(id, false))
        {
            Log.Error("[" + id + "] can't remove, item not exist ");
            return false;
        }
        UnWear(id);
        Items.Remove(id);
        Publish();
        return true;
    }

    /// <summary>
    /// Wears the item in the first free slot its type allows; when none is free, in the first allowed
    /// slot that takes it, replacing the item worn there.
    /// </summary>
    public bool Wear(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var slots = InventoryHelper.GetItemSlotType(item.StaticItem.Type);
        foreach (var slot in slots)
            if (Equipments.GetValueOrDefault(slot) is null && Wear(item, slot))
                return true;
        foreach (var slot in slots)
            if (Wear(item, slot))
                return true;
        return false;
    }

    /// <summary>Wears the item in that slot, taking off what is worn there; false when the slot is not one its type allows.</summary>
    public bool Wear(Item item, SlotType slot)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!InventoryHelper.GetItemSlotType(item.StaticItem.Type).Contains(slot))
            return false;
        if (Equipments.GetValueOrDefault(slot) is { } worn && !UnWear(worn.StaticItem.Id))
            return false;
        RemoveItem(item.StaticItem.Id);
        Equipments[slot] = item;
        Publish();
        return true;
    }

    /// <summary>Takes the worn item of that id back to the unworn items; true when none of that id is worn.</summary>
    public bool UnWear(string id)
    {
        var slot = FindSlot(id);
        if (slot is null)
            return true;
        if (Items.ContainsKey(id))
        {
            Log.Error("Inventory already contain item " + id);
            return false;
        }
        if (!AddItem(Equipments[slot.Value], true))
        {
            Log.Error("cant add item ");
            return false;
        }
        Equipments[slot.Value] = null;
        Publish();
        return true;
    }

    /// <summary>Takes the slot's item back to the unworn items; an empty slot fails.</summary>
    public bool UnWear(SlotType slot)
    {
        if (!Equipments.TryGetValue(slot, out var item))
        {
            Log.Error(string.Format("[{0}] is not exist ", slot));
            return false;
        }
        if (!AddItem(item, true))
            return false;
        Equipments[slot] = null;
        Publish();
        return true;
    }

    /// <summary>The item of that id, worn (in slot order) before unworn; null, with an error line, when it is not owned.</summary>
    public Item? GetItemById(string id)
    {
        var item = Find(id);
        if (item is null)
            Log.Error("[" + id + "] cant get item ");
        return item;
    }

    public Item? GetWearItemBySlot(SlotType slot)
    {
        if (Equipments.TryGetValue(slot, out var item))
            return item;
        Log.Error("Slot is null");
        return null;
    }

    /// <summary>The first slot wearing an item of this item's id; <see cref="SlotType.Usual"/> when none does.</summary>
    public SlotType GetItemSlot(Item? item)
    {
        if (item is null)
        {
            Log.Error("Item is null");
            return SlotType.Usual;
        }
        var id = item.StaticItem.Id;
        if (!IsExist(id, false))
        {
            Log.Info("Item not exist null");
            return SlotType.Usual;
        }
        if (FindSlot(id) is { } slot)
            return slot;
        if (!Items.TryGetValue(id, out var unworn) || !ReferenceEquals(unworn, item))
            Log.Error(" Item not exist ");
        return SlotType.Usual;
    }

    /// <summary>With <paramref name="inventoryOnly"/>, whether the id is unworn; otherwise whether it is owned at all.</summary>
    public bool IsExist(string id, bool inventoryOnly) =>
        Items.ContainsKey(id) || (!inventoryOnly && FindSlot(id) is not null);

    /// <summary>Adds cards to owned items by id, in order; unknown ids and items not owned are skipped.</summary>
    public void Add(IEnumerable<Static.ItemContainer?>? containers)
    {
        if (containers is null)
            return;
        foreach (var container in containers)
            Add(container);
    }

    public void Add(Static.ItemContainer? container)
    {
        if (container is not null)
            Add(container.Name, container.Amount);
    }

    public void Add(string id, int n)
    {
        var staticItem = ItemHelper.GetItem(id);
        if (staticItem is null)
            return;
        Find(staticItem.Id)?.AddCards(n);
    }

    private void AddSlots()
    {
        foreach (var slot in Enum.GetValues<SlotType>())
            Equipments.Add(slot, null);
    }

    private SlotType? FindSlot(string id)
    {
        foreach (var (slot, item) in Equipments)
            if (item is not null && item.StaticItem.Id == id)
                return slot;
        return null;
    }

    private Item? Find(string id)
    {
        if (FindSlot(id) is { } slot)
            return Equipments[slot];
        return Items.GetValueOrDefault(id);
    }

    private static Item? Build(Dto.Item? saved)
    {
        if (saved is null)
            return null;
        var staticItem = ItemHelper.GetItem(saved.Id);
        if (staticItem is null)
        {
            Log.Error("Item not exist in base " + saved.Id);
            return null;
        }
        return InventoryHelper.CreateItem(staticItem, saved);
    }

    private static void Publish() => EventManager.Instance?.Publish(new InventoryChangeEvent());
}
