using System.Numerics;

namespace Duskwater.Engine;

/// <summary>The first collider on a segment: the collider, the point and the surface normal there (world space).</summary>
public readonly record struct ParticleCollisionHit(Collider Collider, Vector3 Point, Vector3 Normal);
