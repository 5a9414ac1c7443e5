using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Which equipment slots take which kind of item, and the live item of a table item's kind.</summary>
public static class InventoryHelper
{
    private static readonly SlotType[] _armor = [SlotType.Armor];
    private static readonly SlotType[] _weapon = [SlotType.Weapon];
    private static readonly SlotType[] _implant = [SlotType.Implant1, SlotType.Implant2];
    private static readonly SlotType[] _pet = [SlotType.Pet1, SlotType.Pet2];
    private static readonly SlotType[] _usual = [SlotType.Usual];

    /// <summary>The slots an item type may be worn in, in the order they are tried. An unknown type gets the usual slot, after an error line.</summary>
    public static IReadOnlyList<SlotType> GetItemSlotType(ItemType type)
    {
        switch (type)
        {
            case ItemType.Armor: return _armor;
            case ItemType.Weapon: return _weapon;
            case ItemType.Implant: return _implant;
            case ItemType.Pet: return _pet;
            case ItemType.None: return _usual;
            default:
                Log.Error("type:" + type + ":");
                return _usual;
        }
    }

    /// <summary>A live item of the kind the table item's type names, built from its record if any; null for a type that is no item kind.</summary>
    public static Core.Item? CreateItem(Static.Item staticItem, Dto.Item? record = null) => staticItem.Type switch
    {
        ItemType.None => new Core.Item(staticItem, record),
        ItemType.Armor => new Core.Armor(staticItem, record),
        ItemType.Weapon => new Core.Weapon(staticItem, record),
        ItemType.Implant => new Core.Implant(staticItem, record),
        ItemType.Pet => new Core.Pet(staticItem, record),
        _ => null,
    };
}
