using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskwater.Engine;

/// <summary>A box of <see cref="Size"/> (full lengths, scaled by the object's scale) around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Full edge lengths in the object's local space. Takes effect at the next step.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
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
        _size = Vector3.One;
        _center = Vector3.Zero;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) =>
        into.Add(ColliderShapeFactory.Box(this, _size * scale, position + Vector3.Transform(_center * scale, rotation), rotation));

    internal override (float Volume, Vector3 Centre) MassProperties(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return (s.X * s.Y * s.Z, position + Vector3.Transform(_center * scale, rotation));
    }
}
