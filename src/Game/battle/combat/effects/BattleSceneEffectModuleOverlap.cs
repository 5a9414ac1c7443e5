using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>One area query: the units whose colliders lie within a radius of this object, on the unit layer.</summary>
public sealed class BattleSceneEffectModuleOverlap : Component
{
    public void Initialize(int range, Action<List<BattleSceneUnit>>? callback)
    {
        var units = new List<BattleSceneUnit>();
        foreach (var collider in Runtime.Physics.OverlapSphere(Transform.Position, range, Layers.Mask(Layers.Unit), QueryTriggerInteraction.Collide))
            if (collider.GetComponentInParent<BattleSceneUnit>() is { } unit)
                units.Add(unit);
        callback?.Invoke(units);
    }
}
