/*
 * Turns overlaps between live particles and trigger colliders into OnParticleTrigger calls on
 * components of the system's own object. ReportTriggers first gathers the distinct triggers, then
 * notifies receivers, so their code runs after the physics queries. No touch state survives a
 * call, so a trigger still touched is reported again next time.
 */
namespace Duskwater.Engine;

public sealed partial class ParticleSystem
{
    private readonly List<Collider> _triggersTouched = [];

    /// <summary>Reporting of particles inside trigger colliders; off by default.</summary>
    public ParticleTrigger Trigger { get; } = new();

    /// <summary>Tells the receivers which triggers hold particles now. Runs after the frame's simulation.</summary>
    internal void ReportTriggers()
    {
        if (!Trigger.Enabled || _particles.Count == 0)
            return;
        _triggersTouched.Clear();
        var physics = Runtime.Physics;
        for (var i = 0; i < _particles.Count; i++)
        {
            var position = WorldPosition(_particles[i]);
            // Fifty particles in one trigger still give each receiver one call for it.
            foreach (var collider in physics.OverlapSphere(position, Trigger.Radius, Trigger.CollidesWith, QueryTriggerInteraction.Collide))
                if (collider.IsTrigger && !_triggersTouched.Contains(collider))
                    _triggersTouched.Add(collider);
        }
        foreach (var trigger in _triggersTouched)
        {
            // Iterates a copy, so a receiver may add or remove components meanwhile.
            foreach (var c in GameObject.Components.ToArray())
            {
                if (c is not IParticleTriggerReceiver receiver || !c.IsActiveAndEnabled)
                    continue;
                // Caught per call, so one throwing receiver does not silence the rest.
                try
                {
                    receiver.OnParticleTrigger(this, trigger);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{c.GetType().Name}.OnParticleTrigger on '{GameObject.Name}'");
                }
            }
        }
        _triggersTouched.Clear();
    }
}
