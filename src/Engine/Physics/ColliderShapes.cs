using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

/// <summary>A Jitter shape that knows its collider, so filters and queries map proxies back without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>
    /// A live trigger shape kept off the solver's world: on no Jitter body and out of its tree, so a
    /// moving crowd's re-inserts never meet it. Its box is set by <see cref="Place"/>.
    /// </summary>
    bool Loose { get; set; }

    /// <summary>The shape's place among the trigger overlaps' proxies, while it has one.</summary>
    PhysicsWorld.TriggerProxy? TriggerProxy { get; set; }

    /// <summary>Sets the world box of a loose shape for the given pose.</summary>
    void Place(in JQuaternion orientation, in JVector position);
}

internal sealed class OwnedBoxShape(Collider owner, Vector3 size) : BoxShape(size.X, size.Y, size.Z), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool Loose { get; set; }

    public PhysicsWorld.TriggerProxy? TriggerProxy { get; set; }

    public void Place(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
    }
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool Loose { get; set; }

    public PhysicsWorld.TriggerProxy? TriggerProxy { get; set; }

    public void Place(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
    }
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool Loose { get; set; }

    public PhysicsWorld.TriggerProxy? TriggerProxy { get; set; }

    public void Place(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
    }
}

internal sealed class OwnedTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool Loose { get; set; }

    public PhysicsWorld.TriggerProxy? TriggerProxy { get; set; }

    public void Place(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
    }
}

internal sealed class OwnedTransformedShape(Collider owner, RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    : TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(rotation)), IColliderShape
{
    public Collider Owner { get; } = owner;

    public bool Loose { get; set; }

    public PhysicsWorld.TriggerProxy? TriggerProxy { get; set; }

    public void Place(in JQuaternion orientation, in JVector position)
    {
        CalculateBoundingBox(orientation, position, out var box);
        WorldBoundingBox = box;
    }
}

/// <summary>Maps tree proxies back to their colliders.</summary>
internal static class ColliderShapes
{
    /// <summary>
    /// The collider that made the proxy, or null. Tests against the sealed shape kinds cost a compare
    /// each, much less than the interface test; triggers and rays in a crowd make one per candidate.
    /// </summary>
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        OwnedCapsuleShape s => s.Owner,
        OwnedSphereShape s => s.Owner,
        OwnedBoxShape s => s.Owner,
        OwnedTransformedShape s => s.Owner,
        OwnedTriangleShape s => s.Owner,
        _ => null,
    };

    /// <summary>The shape's world pose: its Jitter body's, or for a loose trigger its collider's body or resting pose.</summary>
    public static void PoseOf(RigidBodyShape shape, out JVector position, out JQuaternion orientation)
    {
        if (shape.RigidBody is { } body)
        {
            position = body.Data.Position;
            orientation = body.Data.Orientation;
            return;
        }
        var c = OwnerOf(shape);
        if (c?.BoundBody?.Body is { } bound)
        {
            position = bound.Data.Position;
            orientation = bound.Data.Orientation;
        }
        else
        {
            position = c?.RestPosition ?? Vector3.Zero;
            orientation = c?.RestRotation ?? Quaternion.Identity;
        }
    }

    /// <summary>Whether the shape is in the world: a proxy of the tree or a loose trigger.</summary>
    public static bool IsLive(RigidBodyShape shape) =>
        ((IDynamicTreeProxy)shape).NodePtr != DynamicTree.NullNode || shape is IColliderShape { Loose: true };
}

/// <summary>Builds primitive shapes placed at a centre and rotation inside their body.</summary>
internal static class ColliderShapeFactory
{
    /// <summary>Sizes below this are raised to it; Jitter refuses empty shapes.</summary>
    public const float MinExtent = 1e-4f;

    public static RigidBodyShape Box(Collider owner, Vector3 size, Vector3 centre, Quaternion rotation)
    {
        size = Vector3.Max(Vector3.Abs(size), new Vector3(MinExtent));
        return IsPlain(centre, rotation)
            ? new OwnedBoxShape(owner, size)
            : new OwnedTransformedShape(owner, new BoxShape(size.X, size.Y, size.Z), centre, rotation);
    }

    public static RigidBodyShape Sphere(Collider owner, float radius, Vector3 centre)
    {
        radius = MathF.Max(MathF.Abs(radius), MinExtent);
        return IsPlain(centre, Quaternion.Identity)
            ? new OwnedSphereShape(owner, radius)
            : new OwnedTransformedShape(owner, new SphereShape(radius), centre, Quaternion.Identity);
    }

    /// <summary>A capsule along the rotated y axis; <paramref name="length"/> is the straight middle part.</summary>
    public static RigidBodyShape Capsule(Collider owner, float radius, float length, Vector3 centre, Quaternion rotation)
    {
        radius = MathF.Max(MathF.Abs(radius), MinExtent);
        if (length <= MinExtent)
            return Sphere(owner, radius, centre);
        return IsPlain(centre, rotation)
            ? new OwnedCapsuleShape(owner, radius, length)
            : new OwnedTransformedShape(owner, new CapsuleShape(radius, length), centre, rotation);
    }

    private static bool IsPlain(Vector3 centre, Quaternion rotation) =>
        centre.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
}
