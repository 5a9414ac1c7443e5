using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// One point where two colliders touch, seen from the receiving side: <see cref="Normal"/> points
/// away from the other collider's surface, towards this one.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);
