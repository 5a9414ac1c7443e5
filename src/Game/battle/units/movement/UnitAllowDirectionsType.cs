namespace Duskwater.Ironvale;

/// <summary>Which facing rule a movement module applies when it turns toward a target.</summary>
public enum UnitAllowDirectionsType
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Free = 3,
}
