using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A component told of the particle hits of a particle system elsewhere (see <see cref="ParticleSystemCollisionTranslator"/>).</summary>
public interface IParticleCollisionMessageReceiver
{
    /// <summary>A particle hit <paramref name="other"/>'s collider.</summary>
    void OnParticleCollisionMessage(GameObject other);

    /// <summary>Particles are inside <paramref name="other"/>'s trigger.</summary>
    void OnParticleCollisionMessage2(GameObject other);
}
