using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Passes its particle system's collisions and triggers on to another object: a hit calls
/// <see cref="IParticleCollisionMessageReceiver.OnParticleCollisionMessage"/> and particles in a trigger
/// <see cref="IParticleCollisionMessageReceiver.OnParticleCollisionMessage2"/>, with the other object.
/// </summary>
public sealed class ParticleSystemCollisionTranslator : Component, IParticleCollisionReceiver, IParticleTriggerReceiver
{
    public GameObject? TranslateObject;

    public void OnParticleCollision(ParticleSystem system, Collider other)
    {
        foreach (var receiver in Receivers())
            receiver.OnParticleCollisionMessage(other.GameObject);
    }

    public void OnParticleTrigger(ParticleSystem system, Collider trigger)
    {
        foreach (var receiver in Receivers())
            receiver.OnParticleCollisionMessage2(trigger.GameObject);
    }

    private List<IParticleCollisionMessageReceiver> Receivers() =>
        IsAlive(TranslateObject) ? TranslateObject!.GetComponents<IParticleCollisionMessageReceiver>() : [];
}
