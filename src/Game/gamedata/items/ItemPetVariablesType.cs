namespace Duskwater.Ironvale;

/// <summary>Columns of the Pets sheet.</summary>
public enum ItemPetVariablesType
{
    Id = 0,
    Rarity = 1,
    Unit = 2,
}
