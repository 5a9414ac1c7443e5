namespace Duskwater.Ironvale;

/// <summary>The facings of a unit in the battle plane.</summary>
public enum UnitDirectionType
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
    Free = 4,
}
