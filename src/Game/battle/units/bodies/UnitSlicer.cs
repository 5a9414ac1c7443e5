/*
 * Slice runs the shared death in a fixed order: sound, solid collider off, body parts off, gibs by
 * the chosen mode, then an optional particle. Flung gibs leave the unit's hierarchy, so a unit
 * that uses that mode must later call ParkGibs when it is put away or DestroyGibs when it is
 * destroyed.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The cut-up death the enemy bodies share: pieces hidden, gibs shown or flung, a burst of the body's blood.</summary>
internal static class UnitSlicer
{
    public enum Gibs
    {
        None,
        InPlace,
        Flung,
    }

    public static void Slice(BattleSceneUnit unit, Vector3 dir, string? sliceEffect, Gibs gibs)
    {
        AudioManager.Instance?.PlayOneShot(SoundSet.FleshExplosion);
        if (unit.ColliderSolid is { } solid)
        {
            solid.Enabled = false;
            solid.IsTrigger = false;
        }
        foreach (var part in unit.PartsList)
            part.Deactivate();
        // Draws come from the battle's own source when there is one; adding or reordering draws
        // here shifts the results of later ones.
        var random = unit.Battle?.Random ?? unit.Runtime.Random;
        var list = unit.PartsFakeList;
        if (gibs == Gibs.InPlace)
        {
            foreach (var gib in list)
                gib.Activate();
        }
        else if (gibs == Gibs.Flung)
        {
            var g = list.Count;
            // Starts from three gibs plus a draw over the surplus, kept within the list: with 5
            // gibs the draw is Range(0, 2), with 2 there is no draw and 3 is clamped to 2.
            var n = Math.Clamp(3 + (g - 3 > 0 ? random.Range(0, g - 3) : 0), 0, g);
            for (var i = 0; i < n; i++)
            {
                var gib = list[i];
                gib.Transform.SetParent(null, true);
                gib.Activate();
                gib.Push(dir * 5f + new Vector3(random.Range(-8, 8), 0f, 0f));
                gib.Torque(new Vector3(random.Range(-50, 50), random.Range(-50, 50), random.Range(-50, 50)));
            }
        }
        // Without an effect only the burst is skipped; the sound, parts and gibs are already
        // handled.
        if (string.IsNullOrEmpty(sliceEffect))
            return;
        var at = unit.Position;
        if (unit.Controller?.ParticlesFactory?.InstantParticle(sliceEffect, new Vector3(at.X, at.Y, -2f)) is not { } particle)
            return;
        particle.Transform.LocalEulerAngles = new Vector3(-180f, 0f, -90f);
        // The fixed 0.2 keeps the vector from having zero length when dir has no X or Y, and off
        // the up axis when dir points straight up.
        var forward = new Vector3(dir.X, dir.Y, 0.2f);
        particle.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        particle.Transform.LocalScale *= unit.ScaleFactor;
    }

    /// <summary>Puts flung gibs back under their unit, hidden, for its next life.</summary>
    public static void ParkGibs(BattleSceneUnit unit)
    {
        foreach (var gib in unit.PartsFakeList)
        {
            // A gib may already have been destroyed while it lay loose, so dead entries are passed
            // over.
            if (!EngineObject.IsAlive(gib))
                continue;
            gib.Transform.SetParent(unit.Transform, false);
            gib.Deactivate();
        }
    }

    /// <summary>Gibs lying loose in the level go with their unit.</summary>
    public static void DestroyGibs(BattleSceneUnit unit)
    {
        foreach (var gib in unit.PartsFakeList)
            if (EngineObject.IsAlive(gib))
                gib.GameObject.Destroy();
    }
}
