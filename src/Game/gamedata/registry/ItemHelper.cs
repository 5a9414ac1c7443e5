namespace Duskwater.Ironvale;

/// <summary>Finds an inventory item record by id in any of the four item tables.</summary>
public static class ItemHelper
{
    /// <summary>The record with that id, searched in weapons, implants, pets and armor, in that order; null when none has it.</summary>
    public static Static.Item? GetItem(string? id) =>
        (Static.Item?)WeaponProvider.Instance.GetItem(id)
        ?? (Static.Item?)ImplantProvider.Instance.GetItem(id)
        ?? (Static.Item?)PetProvider.Instance.GetItem(id)
        ?? ArmorProvider.Instance.GetItem(id);
}
