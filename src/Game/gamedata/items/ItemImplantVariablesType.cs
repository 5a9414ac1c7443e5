namespace Duskwater.Ironvale;

/// <summary>Columns of the Implants sheet.</summary>
public enum ItemImplantVariablesType
{
    Id = 0,
    Rarity = 1,
    Stats = 2,
}
