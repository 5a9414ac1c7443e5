using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Mesh helpers of the level tools.</summary>
public static class BattleSceneEditorHelper
{
    public const float HalfCell = 0.25f;

    /// <summary>
    /// One 0.5 x 0.5 quad at z 0 around each blocked cell, in list order: corners bottom-left,
    /// top-left, top-right, bottom-right, triangles (p, p+1, p+3) and (p+3, p+1, p+2). Free cells give
    /// nothing, so a grid with no blocked cell gives an empty mesh.
    /// </summary>
    public static Mesh CreateFieldCollider(IReadOnlyList<BattleSceneGraphOverview> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var cell in cells)
        {
            if (cell.IsFree)
                continue;
            var c = cell.Position;
            var p = vertices.Count;
            vertices.Add(new Vector3(c.X - HalfCell, c.Y - HalfCell, 0f));
            vertices.Add(new Vector3(c.X - HalfCell, c.Y + HalfCell, 0f));
            vertices.Add(new Vector3(c.X + HalfCell, c.Y + HalfCell, 0f));
            vertices.Add(new Vector3(c.X + HalfCell, c.Y - HalfCell, 0f));
            triangles.AddRange([p, p + 1, p + 3, p + 3, p + 1, p + 2]);
        }
        return new Mesh("field collider", [.. vertices], [.. triangles]);
    }
}
