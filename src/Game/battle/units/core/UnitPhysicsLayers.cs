using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The collision matrix rows of the units' sensing layers: a vision sphere meets only hit boxes, and a
/// contact sensor meets only the level's walls, so neither makes its unit notice stairs or other units;
/// hit boxes ignore one another, which in a crowd would pair up for nothing; and unit bodies pass through
/// one another, so a crowd closing on the player cannot squeeze its body off the level.
/// </summary>
public static class UnitPhysicsLayers
{
    /// <summary>Sets the rows; cheap and idempotent, so every sensing module may call it when it is made.</summary>
    public static void Apply(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(Layers.UnitTargetVision, layer, layer != Layers.DamageTrigger);
            physics.IgnoreLayerCollision(Layers.UnitEnvironmentVision, layer, layer is not (Layers.WallSolid or Layers.Wall));
        }
        physics.IgnoreLayerCollision(Layers.DamageTrigger, Layers.DamageTrigger);
        physics.IgnoreLayerCollision(Layers.Unit, Layers.Unit);
    }

    /// <summary>
    /// The trigger group of a side: its hit boxes, its units' bodies and stair spheres, and its zones and
    /// shots that act only on other sides and walls. None of them acts on another of its own side, and in
    /// a crowd closing on the player those pairs are nearly all there are. 0 (pairs with all) without a side.
    /// </summary>
    public static int TeamGroup(int team) => team >= 0 ? team + 1 : 0;

    /// <summary>
    /// Puts the unit's colliders in its side's group: its body and stair sphere (the unit listens to them
    /// only for stairs), its hit boxes (nothing listens to their overlaps) and the contact modules of the
    /// effects it carries, which each take their own owner's side.
    /// </summary>
    public static void GroupByTeam(BattleSceneUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var group = TeamGroup(unit.Team);
        if (unit.ColliderSolid is { } solid)
            solid.TriggerGroup = group;
        if (unit.ColliderTrigger is { } sense)
            sense.TriggerGroup = group;
        foreach (var box in unit.GetComponentsInChildren<DamageModuleHandlerTrigger>(true))
            box.RefreshTriggerGroup();
        foreach (var effect in unit.Effects)
            foreach (var module in effect.GetComponentsInChildren<BattleSceneEffectModuleCollide>(true))
                module.RefreshTriggerGroup();
    }
}
