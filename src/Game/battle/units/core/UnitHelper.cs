using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Line of sight, facing angles, plane distances and the lowest ground below a cell, shared by units,
/// modules and AI states. Positions are world positions; unit distances leave out the depth. The sight
/// tests query the physics of the runtime current on this thread (main thread only).
/// </summary>
public static class UnitHelper
{
    /// <summary>True when the segment touches a (non-trigger) collider on the layer of that number: the line is blocked.</summary>
    public static bool CheckSigh(Vector3 from, Vector3 to, int layer) => CheckSigh(from, to, new LayerMask(1 << layer));

    /// <summary>True when the segment touches a (non-trigger) collider on any layer of the mask.</summary>
    public static bool CheckSigh(Vector3 from, Vector3 to, LayerMask mask)
    {
        var runtime = GameRuntime.Current;
        return runtime is not null && runtime.Physics.Linecast(from, to, mask.Value, QueryTriggerInteraction.Ignore);
    }

    /// <summary>The distance between the two units' centre points in the battle plane.</summary>
    public static float GetDistance(BattleSceneEntity unit1, BattleSceneEntity unit2)
    {
        ArgumentNullException.ThrowIfNull(unit1);
        ArgumentNullException.ThrowIfNull(unit2);
        var a = unit1.Position;
        var b = unit2.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>
    /// True when the angle between the transform's forward and the direction to <paramref name="target"/>,
    /// signed about the world up axis, is less than <paramref name="max"/> degrees in magnitude; the
    /// sign does not matter, so the test is the same to both sides.
    /// </summary>
    public static bool CheckAngle(Transform from, Vector3 target, float max)
    {
        ArgumentNullException.ThrowIfNull(from);
        return MathF.Abs(SignedAngle(from.Forward, target - from.Position, Vector3.UnitY)) < max;
    }

    /// <summary>The lowest cell of the free run straight below the cell; the cell itself when the one below is not free.</summary>
    public static Graph GetLowerGroundPos(Graph[,] grid, Graph ownerPosition)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(ownerPosition);
        var below = PathFinder.GetLinePathByY(grid, ownerPosition, false);
        return below.Count > 0 ? below[^1] : ownerPosition;
    }

    /// <summary>The angle in degrees (−180..180) from a to b, its sign that of the turn about <paramref name="axis"/>.</summary>
    private static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return 0f;
        var cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }
}
