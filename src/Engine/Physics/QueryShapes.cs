using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

/// <summary>Support maps of the overlap query volumes, centred on their own origin.</summary>
internal readonly struct SphereSupport(float radius) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result) => result = JVector.NormalizeSafe(direction) * radius;

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

internal readonly struct BoxSupport(JVector halfExtents) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(
            direction.X >= 0f ? halfExtents.X : -halfExtents.X,
            direction.Y >= 0f ? halfExtents.Y : -halfExtents.Y,
            direction.Z >= 0f ? halfExtents.Z : -halfExtents.Z);

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>The ray tests of the query walk.</summary>
internal static class RayShapes
{
    /// <summary>
    /// Whether the ray enters the box no farther than <paramref name="max"/>, and where (valid only
    /// when true). The walks make this test for every node they reach, so it is inlined into them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Enters(in TreeBox box, in JVector origin, in JVector direction, float max, out float enter)
    {
        enter = 0f;
        // Starting the exit at max refuses a box beyond it at the first slab that shows it; the answer
        // is the one the final check alone gives, as the entry only grows from slab to slab.
        var exit = max;
        return Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref exit)
            && enter <= max;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        if (dir * dir < 1e-24f)
            return start >= min && start <= max;
        var t0 = (min - start) / dir;
        var t1 = (max - start) / dir;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        if (t0 > exit || t1 < enter)
            return false;
        if (t0 > enter)
            enter = t0;
        if (t1 < exit)
            exit = t1;
        return true;
    }

    /// <summary>
    /// The ray's hit on the proxy's shape, world space. A ray starting inside the shape does not hit
    /// it. Capsules (the units' hit boxes) are solved directly: the general test iterates, and shots
    /// in a crowd start inside several of them every step.
    /// </summary>
    public static bool Cast(IDynamicTreeProxy proxy, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (proxy is OwnedCapsuleShape capsule)
            return CastCapsule(capsule, in origin, in direction, out normal, out lambda);
        if (proxy is RigidBodyShape { RigidBody: null } loose && LocalCast(loose, in origin, in direction, out normal, out lambda))
            return lambda > 0f || normal.LengthSquared() > 0f;
        if (proxy is RigidBodyShape { RigidBody: not null } shape && shape.RayCast(in origin, in direction, out normal, out lambda))
            return lambda > 0f || normal.LengthSquared() > 0f;
        normal = JVector.Zero;
        lambda = 0f;
        return false;
    }

    // A loose trigger's cast, in the frame of the pose it takes from its collider, as a body's shape casts in its body's.
    private static bool LocalCast(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ColliderShapes.PoseOf(shape, out var position, out var orientation);
        var localDirection = JVector.ConjugatedTransform(in direction, in orientation);
        var hit = shape.LocalRayCast(JVector.ConjugatedTransform(origin - position, in orientation), in localDirection, out normal, out lambda);
        JVector.Transform(in normal, in orientation, out normal);
        return hit;
    }

    private static bool CastCapsule(CapsuleShape capsule, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ColliderShapes.PoseOf(capsule, out var position, out var orientation);
        var o = JVector.ConjugatedTransform(origin - position, in orientation);
        var d = JVector.ConjugatedTransform(in direction, in orientation);
        var radius = capsule.Radius;
        var half = 0.5f * capsule.Length;
        normal = JVector.Zero;
        lambda = 0f;
        // Inside: nearer to the axis segment than the radius.
        var axisY = Math.Clamp(o.Y, -half, half);
        var fromAxis = new JVector(o.X, o.Y - axisY, o.Z);
        if (fromAxis.LengthSquared() < radius * radius)
            return false;
        var best = float.MaxValue;
        var local = JVector.Zero;
        // The straight part, between the end caps.
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - radius * radius;
            var disc = b * b - a * c;
            if (disc < 0f)
                return false;
            var t = (-b - MathF.Sqrt(disc)) / a;
            if (t >= 0f && MathF.Abs(o.Y + t * d.Y) <= half)
            {
                best = t;
                local = new JVector(o.X + t * d.X, 0f, o.Z + t * d.Z);
            }
        }
        CapHit(in o, in d, half, radius, ref best, ref local);
        CapHit(in o, in d, -half, radius, ref best, ref local);
        if (best == float.MaxValue)
            return false;
        lambda = best;
        normal = JVector.Transform(JVector.Normalize(local), orientation);
        return true;
    }

    // The end sphere at height y: the hit's offset from its centre is kept as the normal's direction.
    private static void CapHit(in JVector o, in JVector d, float y, float radius, ref float best, ref JVector local)
    {
        var rel = new JVector(o.X, o.Y - y, o.Z);
        var a = d.LengthSquared();
        var b = JVector.Dot(rel, d);
        var c = rel.LengthSquared() - radius * radius;
        var disc = b * b - a * c;
        if (disc < 0f)
            return;
        var t = (-b - MathF.Sqrt(disc)) / a;
        if (t >= 0f && t < best)
        {
            best = t;
            local = rel + t * d;
        }
    }
}
