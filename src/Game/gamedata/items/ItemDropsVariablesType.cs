namespace Duskwater.Ironvale;

/// <summary>Columns of the ItemsDrop sheet.</summary>
public enum ItemDropsVariablesType
{
    Id = 0,
    Model = 1,
    Type = 2,
    Chance = 3,
    MaxCount = 4,
    Effect = 5,
    InProgress = 6,
}
