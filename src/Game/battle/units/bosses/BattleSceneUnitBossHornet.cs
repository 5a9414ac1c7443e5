/*
 * Replaces the inherited slicing death: the solid collider and body parts are switched off, then a
 * particle burst and a sound play at the unit's position. No gibs are activated here, and the
 * inherited cleanup of the gib list still runs.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>The hornet boss: a flying zombie's body that bursts where it dies instead of being sliced.</summary>
public class BattleSceneUnitBossHornet : BattleSceneUnitFlyZombie
{
    protected override void OnDead()
    {
        if (ColliderSolid is { } solid)
        {
            solid.Enabled = false;
            solid.IsTrigger = false;
        }
        foreach (var part in PartsList)
            part.Deactivate();
        // Without an effect the death ends here, before the sound as well.
        if (string.IsNullOrEmpty(SliceEffect))
            return;
        var at = Position;
        if (Controller?.ParticlesFactory?.InstantParticle(SliceEffect, new Vector3(at.X, at.Y, -2f)) is { } particle)
        {
            particle.Transform.Position = new Vector3(at.X, at.Y, -2f);
            particle.Transform.LocalEulerAngles = Vector3.Zero;
            particle.Transform.LocalScale *= ScaleFactor;
        }
        AudioManager.Instance?.PlayOneShot(SoundSet.FleshExplosion);
    }
}
