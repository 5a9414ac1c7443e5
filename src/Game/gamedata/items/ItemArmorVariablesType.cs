namespace Duskwater.Ironvale;

/// <summary>Columns of the Armor sheet.</summary>
public enum ItemArmorVariablesType
{
    Id = 0,
    Rarity = 1,
    Class = 2,
    Stats = 3,
}
