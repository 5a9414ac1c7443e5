using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>Grid look-ups shared by the objects that change cells.</summary>
internal static class LevelGrid
{
    public const string OutOfFieldError = "door is out of field!";

    /// <summary>
    /// The standing cell near a point that lies inside the grid, or null for a point outside it (the
    /// builder's own query would answer with its corner cell there) or when no grid is built.
    /// </summary>
    public static Graph? StartCell(BattleSceneGraphBuilder? builder, Vector2 point)
    {
        if (builder?.GraphsOriginal is null)
            return null;
        var position = new Vector3(point, 0f);
        var (x, y) = builder.ToCoordinates(position);
        if (x < 0 || y < 0 || x >= builder.SizeX || y >= builder.SizeY)
            return null;
        return builder.GetGraphByPosition(position, false);
    }
}
