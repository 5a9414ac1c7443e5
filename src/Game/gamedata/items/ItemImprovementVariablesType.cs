namespace Duskwater.Ironvale;

/// <summary>Columns of the ItemsImprovements sheet; the values run from Values to the row's end, one level per cell.</summary>
public enum ItemImprovementVariablesType
{
    Id = 0,
    Values = 1,
}
