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
}
