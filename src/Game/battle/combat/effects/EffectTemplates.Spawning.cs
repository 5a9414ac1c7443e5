using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

// The effects that bring units into the battle and make them rush.
public static partial class EffectTemplates
{
    private static readonly Color _chargeGlow = new(1f, 0.55f, 0.12f, 0.6f);
    private static readonly Color _chargeDust = new(0.7f, 0.62f, 0.5f, 0.75f);

    private static readonly Row[] _spawnRows =
    [
        new(Unit + "boss_spider_spawn", go => Plain<BattleSceneEffectSpawn>(go)),
        new(Unit + "boss_worm_spawn", go => Plain<BattleSceneEffectSpawnWorm>(go)),
        new(Unit + "cocoon_spawner", Spawner),
        new(Unit + "flyer_charge", FlyCharge),
        new(Unit + "tank_charge", TankCharge),
    ];

    /// <summary>The animation an effect of the row plays on its owner, for the owner's animator to hold; none for most rows.</summary>
    public static string? OwnerAnimation(string effectId) => effectId switch
    {
        Unit + "cocoon_spawner" => BattleSceneEffectUnitSpawner.WindUpAnimation,
        Unit + "tank_charge" => BattleSceneEffectTankCharge.ChargeAnimation,
        _ => null,
    };

    private static BattleSceneEffect Spawner(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectUnitSpawner>();
        effect.Timer = Timer(go, effect);
        return effect;
    }

    // The flier glows orange as it backs off, and sparks trail from it.
    private static BattleSceneEffect FlyCharge(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectFlyCharge>();
        effect.Material = new Material(_chargeGlow, ShadingMode.Unlit) { Name = "effect_charge_glow", Queue = RenderQueue.Transparent };
        var trail = EffectLooks.Stream(go, "sparks", _ember, 30f, 0.8f, 0.14f, 0.4f);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
        effect.Graphics = trail.GameObject;
        return effect;
    }

    // Dust kicked up at the runner's feet; the capsule around it is what it runs into.
    private static BattleSceneEffect TankCharge(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectTankCharge>();
        Kinematic(go);
        var zone = EffectLooks.Child(go, "zone");
        var contact = zone.AddComponent<BattleSceneEffectModuleCollideTick>();
        contact.SetOwner(effect);
        contact.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Capsule);
        if (contact.Collider is CapsuleCollider capsule)
        {
            capsule.Radius = 0.7f;
            capsule.Height = 2f;
        }
        effect.Collider = contact;
        var dust = EffectLooks.Stream(go, "dust", _chargeDust, 40f, 1.4f, 0.4f, 0.6f);
        dust.Transform.LocalPosition = new Vector3(0f, -0.8f, -0.3f);
        dust.Shape = ParticleShape.Cone(60f, 0.4f);
        dust.GravityModifier = 0.1f;
        return effect;
    }
}
