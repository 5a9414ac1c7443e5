/*
 * Gives boss units their body class and the parts that the shared body plans lack. AddBossBody
 * picks the component from the row's AI name; DecorateBoss then switches on that component's class
 * and calls the matching kit method, so a new boss with parts of its own needs an entry in both.
 * The kits hang simple shapes on the bones of the built body and store on the unit what it uses in
 * battle, such as effects, weapon holders, the worm's tail and its segment prefab.
 * BuildWormSegment and BuildBossExplosion assemble whole objects instead.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

// The boss bodies' own pieces: the spider's extra legs, the hornet's bands, the toads' width, the
// soldier's jets and second hand, the worm's segments and tail, and every boss's health bar.
public static partial class UnitTemplates
{
    /// <summary>
    /// Used as the explosion object's name, as its particle's Id and as the soldier's death effect,
    /// which have to agree.
    /// </summary>
    public const string BossExplosionParticle = "unit_boss_explosion";
    public const string WormSegmentTemplate = "unit_worm_segment";

    private static readonly Color _band = new(0.08f, 0.07f, 0.06f);
    private static readonly Color _wing = new(0.85f, 0.92f, 1f, 0.5f);
    private static readonly Color _jetFlame = new(1f, 0.55f, 0.15f, 0.9f);
    private static readonly Color _jetCore = new(1f, 0.9f, 0.5f, 0.9f);
    private static readonly Color _landingDust = new(0.72f, 0.66f, 0.56f, 0.75f);
    private static readonly Color _armor = new(0.36f, 0.42f, 0.36f);

    /// <summary>
    /// Goes by the exact AI name alone, whatever the row's Type. Null tells AddBody to go on to its
    /// other rules; players and flying pets are settled before it asks here.
    /// </summary>
    private static BattleSceneUnit? AddBossBody(GameObject root, Static.Unit data) => data.Ai switch
    {
        "ai_boss_spider" => root.AddComponent<BattleSceneUnitBossSpider>(),
        "ai_boss_hornet" => root.AddComponent<BattleSceneUnitBossHornet>(),
        "ai_boss_worm" => root.AddComponent<BattleSceneUnitBossWorm>(),
        "ai_boss_toad_1" or "ai_boss_toad_2" => root.AddComponent<BattleSceneUnitBossToad>(),
        "ai_boss_super_soldier" or "ai_boss_super_soldier_1" => root.AddComponent<BattleSceneUnitBossSuperSoldier>(),
        _ => null,
    };

    /// <summary>
    /// Runs on a built body: the bones and WeaponContainer must exist, and for the soldier the
    /// Animator and CenterMass as well.
    /// </summary>
    private static void DecorateBoss(BattleSceneUnit unit, Static.Unit data, GameObject model, Dictionary<string, GameObject> bones, Palette colors, UnitPalette palette, float height, float scale)
    {
        // Health goes by Type while the looks go by body class, so a row with a boss AI but
        // another Type gets the parts without this module.
        if (data.Type == UnitType.Boss)
            Module<BattleSceneUnitBossHealth>(unit, "health");
        var blood = HitParticleId(palette);
        // Fangs, tongues and stingers are the body's own: the weapon held in the hand stays unseen.
        if (unit is not BattleSceneUnitBossSuperSoldier && bones.TryGetValue("hand_r", out _))
            unit.WeaponContainer.LocalScale = new Vector3(0.001f);
        // A unit of any other class matches no case and gets no extra parts.
        switch (unit)
        {
            case BattleSceneUnitBossSpider:
                SpiderLegs(bones, colors);
                break;
            case BattleSceneUnitBossHornet:
                HornetBands(bones);
                break;
            // The model's scale is replaced, not multiplied: a scale of 2 gives 2 across, 1.8 high
            // and 2.7 along z.
            case BattleSceneUnitBossToad toad:
                // Wide and low: stretched along its facing.
                model.Transform.LocalScale = new Vector3(scale, scale * 0.9f, scale * 1.35f);
                toad.DeathEffect = blood;
                break;
            case BattleSceneUnitBossSuperSoldier soldier:
                SoldierKit(soldier, model, bones, height);
                break;
            case BattleSceneUnitBossWorm worm:
                WormKit(worm, colors, scale);
                worm.OnDeathEffect = blood;
                break;
        }
    }

    private static void SpiderLegs(Dictionary<string, GameObject> bones, Palette colors)
    {
        if (!bones.TryGetValue("hips", out var hips))
            return;
        // The insect plan has four legs; four more make eight.
        foreach (var (x, z) in new[] { (0.3f, 0.24f), (-0.4f, 0.24f), (0.3f, -0.24f), (-0.4f, -0.24f) })
        {
            // This object is the joint and the visible box is its child, set 0.2 lower, so the
            // tilt turns the leg about its top. No clip has keys for this name, so the extra legs
            // ride with the hips and do not swing.
            var leg = Child(hips, "leg_extra", Forward(new Vector3(x, -0.05f, z)));
            // The sign of z picks the tilt, so the two sides mirror each other: 0.24 gives 25
            // degrees, -0.24 gives -25.
            leg.Transform.LocalEulerAngles = new Vector3(z > 0 ? 25f : -25f, 0f, 0f);
            var shape = Child(leg, "leg_extra_shape", Forward(new Vector3(0f, -0.2f, 0f)));
            shape.Transform.LocalScale = Forward(new Vector3(0.06f, 0.46f, 0.06f));
            MeshRenderer.Create(shape, PrimitiveType.Cube, colors.Dark);
        }
    }

    private static void HornetBands(Dictionary<string, GameObject> bones)
    {
        // Without hips the whole method is skipped, the shortening of the limbs included.
        if (!bones.TryGetValue("hips", out var hips))
            return;
        // Evenly spaced 0.23 apart along the body; each band is 0.11 thick, which leaves 0.12 of
        // body colour between them.
        foreach (var x in new[] { -0.38f, -0.15f, 0.08f })
        {
            var band = Child(hips, "band", Forward(new Vector3(x, 0f, 0f)));
            band.Transform.LocalScale = Forward(new Vector3(0.11f, 0.44f, 0.56f));
            MeshRenderer.Create(band, PrimitiveType.Sphere, _band);
        }
        // Short legs tucked under a flier, and two broad pale wings.
        foreach (var leg in new[] { "leg_l", "leg_r", "arm_l", "arm_r" })
            if (bones.TryGetValue(leg, out var bone))
                bone.Transform.LocalScale = new Vector3(0.45f);
        // The side flips both the offset and the roll, so one set of numbers makes a mirrored
        // pair. These wings hang on the hips under a name no clip uses, so Fly does not flap them.
        foreach (var side in new[] { 1f, -1f })
        {
            var wing = Child(hips, "wing_big", Forward(new Vector3(0.05f, 0.38f, 0.12f * side)));
            wing.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f * side);
            wing.Transform.LocalScale = Forward(new Vector3(0.75f, 0.06f, 0.4f));
            var look = MeshRenderer.Create(wing, PrimitiveType.Sphere, _wing, ShadingMode.Unlit);
            // The wing colour has an alpha of 0.5, so it must be drawn after the opaque body for
            // the body to show through.
            look.Material.Queue = RenderQueue.Transparent;
        }
        // Front is +x in plan terms, so the negative x puts the stinger at the rear: 0.26 long
        // around -0.62, it spans -0.75 to -0.49.
        var sting = Child(hips, "stinger", Forward(new Vector3(-0.62f, -0.05f, 0f)));
        sting.Transform.LocalScale = Forward(new Vector3(0.26f, 0.07f, 0.07f));
        MeshRenderer.Create(sting, PrimitiveType.Cube, _band);
    }

    private static void SoldierKit(BattleSceneUnitBossSuperSoldier soldier, GameObject model, Dictionary<string, GameObject> bones, float height)
    {
        // A body without a spine gets no plate, pack or jets, and JetPackEffect is not set here;
        // the dust, second hand and aiming are still set up.
        if (bones.TryGetValue("spine", out var spine))
        {
            // A chest plate and the jet pack on the back.
            var plate = Child(spine, "armor_plate", Forward(new Vector3(0.12f, 0.3f, 0f)));
            plate.Transform.LocalScale = Forward(new Vector3(0.12f, 0.5f, 0.5f));
            MeshRenderer.Create(plate, PrimitiveType.Cube, _armor);
            var pack = Child(spine, "jet_pack", Forward(new Vector3(-0.25f, 0.3f, 0f)));
            pack.Transform.LocalScale = Forward(new Vector3(0.2f, 0.45f, 0.4f));
            MeshRenderer.Create(pack, PrimitiveType.Cube, _armor);
            // Both streams share this parent, so one SetActive turns the whole jet on or off. It
            // starts off.
            var jets = Child(spine, "jet_flames", Forward(new Vector3(-0.3f, 0f, 0f)));
            var flame = EffectLooks.Stream(jets, "flame", _jetFlame, 50f, 3f, 0.22f, 0.35f);
            flame.GravityModifier = 0.6f;
            EffectLooks.Stream(jets, "core", _jetCore, 25f, 2f, 0.12f, 0.25f).GravityModifier = 0.6f;
            jets.SetActive(false);
            soldier.JetPackEffect = jets;
        }
        // Hung on the model's origin and not on a bone, so the poses do not carry it about.
        var dust = Child(model, "landing_dust", Vector3.Zero);
        EffectLooks.Burst(dust, "dust", _landingDust, 20, 2.2f, 0.4f, 0.7f).GravityModifier = -0.05f;
        dust.SetActive(false);
        soldier.JumpEndEffect = dust;
        if (bones.TryGetValue("hand_l", out var hand))
        {
            var second = Child(hand, "weapon_container_2", new Vector3(0.15f, 0f, 0.05f));
            // Turns a gun's own +x onto the hand's +z, as for the aimed container in SoldierAim.
            second.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
            soldier.SecondWeaponContainer = second.Transform;
        }
        soldier.DeathEffectPrefab = BossExplosionParticle;
        _ = height;
        SoldierAim(soldier, model, bones);
    }

    /// <summary>
    /// Builds a chain under the centre of mass: the pivot turns, the holder sits in it, and the
    /// container in the holder carries the gun. The gun thus follows the aim and not the hand bone.
    /// </summary>
    private static void SoldierAim(BattleSceneUnitBossSuperSoldier soldier, GameObject model, Dictionary<string, GameObject> bones)
    {
        var aim = Module<BattleSceneUnitModuleCustomAnimationSuperSoldier>(soldier, "custom_animation");
        aim.animator = soldier.Animator;
        // The animator's IK pass happens on the model; the aiming module lives on the unit.
        model.AddComponent<AnimatorIkTranslator>().TranslateObject = aim.GameObject;
        // As the player's: a pivot at the shoulder turned toward the target carries the gun's holder; with no
        // target the pivot is left alone and the gun stays where the pose puts it.
        var pivot = Child(soldier.CenterMass.GameObject, "aim_pivot", new Vector3(0f, 0.3f, 0f));
        aim.helperTransform = pivot.Transform;
        // Null when the body has no arm_r bone; the rest of the chain is built all the same.
        aim.rightShoulderTrans = bones.TryGetValue("arm_r", out var shoulder) ? shoulder.Transform : null;
        var holder = Child(pivot, "weapon_holder", Vector3.Zero);
        aim.weaponTrans = holder.Transform;
        var aimed = Child(holder, "weapon_container_aim", new Vector3(0f, 0f, 0.35f));
        // Guns point along their own +x, the pivot looks along its +z.
        aimed.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        // Replaces the container the unit had until now, so code that attaches the soldier's
        // weapon must read WeaponContainer after this.
        soldier.WeaponContainer = aimed.Transform;
    }

    private static void WormKit(BattleSceneUnitBossWorm worm, Palette colors, float scale)
    {
        // Looked up before the tail is built: the tail hangs under the worm with a trigger of its
        // own, which this search, inactive objects included, could otherwise return.
        worm.Trigger = worm.GameObject.GetComponentInChildren<DamageModuleHandlerTrigger>(true);
        // Segments are built on demand; the lambda keeps this worm's colours and scale, so each
        // one matches the body it follows.
        worm.PartPrefab = new Prefab(WormSegmentTemplate, (rt, parent) => BuildWormSegment(rt, parent, colors, scale, false).GameObject);
        var tail = BuildWormSegment(worm.Runtime, worm.Transform, colors, scale, true);
        tail.GameObject.SetActive(false);
        worm.Tail = tail;
    }

    /// <summary>One flattened sphere of the worm's chain with its hit box; the tail is a smaller, pointed one.</summary>
    private static BattleSceneUnitBossWormPart BuildWormSegment(GameRuntime runtime, Transform? parent, Palette colors, float scale, bool tail)
    {
        var go = new GameObject(runtime, tail ? "worm_tail" : "worm_segment", parent) { Layer = Layers.EffectsSolid };
        // Switched off before any component is added, so the segment is not live while half built.
        // It is returned still inactive.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var touch = go.AddComponent<SphereCollider>();
        touch.IsTrigger = true;
        // Slightly larger than the hit box below: at a scale of 1 the touch radius is 0.4 and the
        // hit radius 0.38. The tail uses the same two radii; only its look is smaller.
        touch.Radius = 0.4f * scale;
        var look = new GameObject(runtime, "look", go.Transform) { Layer = go.Layer };
        // At a scale of 2 a segment measures 1.5 by 1.2 by 0.9, and the tail's x size is 0.84.
        var size = (tail ? 0.42f : 0.75f) * scale;
        look.Transform.LocalScale = new Vector3(size, size * 0.8f, size * 0.6f);
        MeshRenderer.Create(look, PrimitiveType.Sphere, tail ? colors.Dark : colors.Main);
        var stripe = new GameObject(runtime, "stripe", look.Transform) { Layer = go.Layer };
        // Relative to the flattened parent: a quarter of its length, and 2 percent wider so that
        // the stripe stands out of the surface instead of being hidden inside it.
        stripe.Transform.LocalScale = new Vector3(0.25f, 1.02f, 1.02f);
        MeshRenderer.Create(stripe, PrimitiveType.Sphere, colors.Dark);
        if (tail)
        {
            var tip = new GameObject(runtime, "tip", look.Transform) { Layer = go.Layer };
            // Also in the parent's scaled space, so the point shrinks with the tail. Negative x is
            // the trailing end.
            tip.Transform.LocalPosition = new Vector3(-0.55f, 0f, 0f);
            tip.Transform.LocalScale = new Vector3(0.6f, 0.45f, 0.45f);
            MeshRenderer.Create(tip, PrimitiveType.Sphere, colors.Accent);
        }
        var hit = new GameObject(runtime, "hit_box", go.Transform);
        hit.AddComponent<SphereCollider>().Radius = 0.38f * scale;
        var box = hit.AddComponent<DamageModuleHandlerTrigger>();
        box.EditorInitialize();
        var part = go.AddComponent<BattleSceneUnitBossWormPart>();
        part.Trigger = box;
        return part;
    }

    private static GameObject BuildBossExplosion(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, BossExplosionParticle, parent);
        // Kept inactive until the Id, the time and both bursts are set, then switched on at the
        // end, so the effect does not start half configured.
        root.SetActive(false);
        var particle = root.AddComponent<BattleSceneParticle>();
        particle.Id = BossExplosionParticle;
        particle.Time = 0.8f;
        EffectLooks.Burst(root, "fire", _jetFlame, 30, 5f, 0.3f, 0.5f);
        EffectLooks.Burst(root, "smoke", new Color(0.35f, 0.33f, 0.32f, 0.7f), 14, 1.5f, 0.6f, 0.9f).GravityModifier = -0.1f;
        root.SetActive(true);
        return root;
    }
}
