namespace Duskwater.Ironvale;

public static partial class PathFinder
{
    /// <summary>Which cells count as passable for a unit.</summary>
    public enum MoveType
    {
        Free = 0,
        Walk = 1,
        Fly = 2,
        Crawl = 3,
    }
}
