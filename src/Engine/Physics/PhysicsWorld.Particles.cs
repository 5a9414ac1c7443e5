/*
 * Answers particle line casts through the world's own Linecast, passing on the collider, point and
 * normal but not the distance.
 */
using System.Numerics;

namespace Duskwater.Engine;

public sealed partial class PhysicsWorld : IParticleCollisionQuery
{
    // Particles bounce off solid surfaces only; triggers never stop them.
    bool IParticleCollisionQuery.LineCast(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        // A segment of length 1e-6 or less counts as a miss, since Linecast rejects it before
        // casting.
        if (Linecast(from, to, out var h, layerMask, QueryTriggerInteraction.Ignore))
        {
            hit = new ParticleCollisionHit(h.Collider, h.Point, h.Normal);
            return true;
        }
        hit = default;
        return false;
    }
}
