using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskwater.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    /// <summary>Radius in the object's local space. Takes effect at the next step.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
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
        _center = Vector3.Zero;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) =>
        into.Add(ColliderShapeFactory.Sphere(this, _radius * MaxAbs(scale), position + Vector3.Transform(_center * scale, rotation)));

    internal override (float Volume, Vector3 Centre) MassProperties(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var r = MathF.Abs(_radius * MaxAbs(scale));
        return (4f / 3f * MathF.PI * r * r * r, position + Vector3.Transform(_center * scale, rotation));
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
