namespace Duskwater.Engine;

/// <summary>
/// A component on a particle system's object told when its particles are inside trigger colliders:
/// once per trigger per frame, after the frame's simulation, while <see cref="ParticleSystem.Trigger"/>
/// is enabled and at least one particle lies inside.
/// </summary>
public interface IParticleTriggerReceiver
{
    void OnParticleTrigger(ParticleSystem system, Collider trigger);
}
