using System.Numerics;

namespace Duskwater.Engine;

/// <summary>Where a ray or a swept shape met a collider. <see cref="Normal"/> is the hit surface's outward normal.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
