namespace Duskwater.Ironvale;

/// <summary>How a unit moves through a level.</summary>
public enum UnitMoveType
{
    Free = 0,
    Walk = 1,
    Fly = 2,
    Crawl = 3,
}
