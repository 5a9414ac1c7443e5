using System.Numerics;

namespace Duskwater.Engine;

/// <summary>One particle hitting a collider: where, the surface normal, and the particle's velocity before the hit (world space).</summary>
public readonly record struct ParticleCollisionEvent(Collider Collider, Vector3 Intersection, Vector3 Normal, Vector3 Velocity);
