namespace Duskwater.Ironvale.Dto;

/// <summary>
/// The saved inventory: every unworn item as a plain item record, in the inventory's order, and every
/// worn item as the record of its kind, in slot order. The kind of an unworn item comes back from its
/// table item when loading.
/// </summary>
public sealed class Inventory
{
    public List<Item>? Items;
    public List<Item>? Equipments;

    public Inventory()
    {
    }

    public Inventory(Core.Inventory inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        Items = [.. inventory.Items.Values.Select(i => new Item(i))];
        Equipments = [];
        foreach (var worn in inventory.Equipments.Values)
        {
            if (worn is null)
                continue;
            // A worn item of no item kind has no record to be saved as.
            Item? record = worn.StaticItem.Type switch
            {
                ItemType.Armor => new Armor(worn),
                ItemType.Weapon => new Weapon(worn),
                ItemType.Implant => new Implant(worn),
                ItemType.Pet => new Pet(worn),
                _ => null,
            };
            if (record is not null)
                Equipments.Add(record);
        }
    }
}
