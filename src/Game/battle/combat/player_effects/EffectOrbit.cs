using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Turns the objects circling an effect about its centre, without allocating.</summary>
internal static class EffectOrbit
{
    /// <summary>Turns <paramref name="child"/>'s local position about <paramref name="axis"/> through the effect's centre by <paramref name="degrees"/>.</summary>
    public static void Turn(Transform child, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-8f)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        child.LocalPosition = Vector3.Transform(child.LocalPosition, turn);
    }
}
