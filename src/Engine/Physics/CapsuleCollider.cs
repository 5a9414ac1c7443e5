using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskwater.Engine;

/// <summary>
/// A capsule of <see cref="Radius"/> whose total <see cref="Height"/> (caps included) runs along
/// <see cref="Direction"/> through <see cref="Center"/>. A height of twice the radius or less is a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;
    private Vector3 _center;

    /// <summary>Radius in the object's local space; scaled by the larger of the two cross axes. Takes effect at the next step.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End-to-end length, caps included, in the object's local space. Takes effect at the next step.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre in the object's local space. Takes effect at the next step.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    private protected override void ResetShape()
    {
        _radius = 0.5f;
        _height = 2f;
        _direction = CapsuleDirection.Y;
        _center = Vector3.Zero;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (radius, height) = Scaled(scale);
        var centre = position + Vector3.Transform(_center * scale, rotation);
        into.Add(ColliderShapeFactory.Capsule(this, radius, height - 2f * radius, centre, rotation * AxisRotation(_direction)));
    }

    internal override (float Volume, Vector3 Centre) MassProperties(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, height) = Scaled(scale);
        var length = MathF.Max(0f, height - 2f * r);
        return (MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r, position + Vector3.Transform(_center * scale, rotation));
    }

    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        var (along, across) = _direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        return (MathF.Abs(_radius) * across, MathF.Abs(_height) * along);
    }

    // Jitter capsules run along y; turn y onto the chosen axis.
    private static Quaternion AxisRotation(CapsuleDirection direction) => direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
