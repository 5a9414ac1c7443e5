using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// What particle collisions ask of the physics: the first non-trigger collider on a segment, among the
/// layers of a mask. The physics registers one on the runtime with
/// <c>runtime.SetService&lt;IParticleCollisionQuery&gt;(...)</c> to replace it; without one the runtime's physics answers.
/// </summary>
public interface IParticleCollisionQuery
{
    bool LineCast(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit);
}
