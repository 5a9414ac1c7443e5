namespace Duskwater.Engine;

/// <summary>
/// A component on a particle system's object told of collisions: once per collider hit in a step, after
/// the step; <see cref="ParticleSystem.GetCollisionEvents"/> then lists that collider's hits.
/// </summary>
public interface IParticleCollisionReceiver
{
    void OnParticleCollision(ParticleSystem system, Collider other);
}
