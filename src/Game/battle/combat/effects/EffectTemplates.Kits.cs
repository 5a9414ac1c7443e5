/*
 * Assembles the effect objects named in the row tables: a kit takes a bare root, adds the effect
 * class, wires in the modules it needs and hangs simple shapes and particles on it. Build runs the
 * kits on an inactive root, so references can be assigned in several steps before anything wakes.
 * Kits hand back the effect because Build then ties the end timer to it. The hit particles at the
 * bottom take another path: Register calls RegisterCriticalParticles after the rows, and those
 * builders switch their own roots off and on.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

public static partial class EffectTemplates
{
    /// <summary>
    /// These colours are shared across kits and across the partial class, so retinting one can
    /// change several effects: _ember colours Berserk, Fury and FlyCharge, and _healGreen colours
    /// Heal and Medpack. Table rows read them inside lambdas, when a template is built, because C#
    /// gives no fixed order for static initialisers spread over the files of a partial class.
    /// </summary>
    private static readonly Color _blastOrange = new(1f, 0.55f, 0.15f, 0.75f);
    private static readonly Color _spark = new(1f, 0.85f, 0.35f);
    private static readonly Color _lightning = new(0.7f, 0.95f, 1f);
    private static readonly Color _lightningCover = new(1f, 1f, 1f, 0.55f);
    private static readonly Color _icy = new(0.55f, 0.8f, 1f, 0.55f);
    private static readonly Color _acid = new(0.45f, 0.9f, 0.3f, 0.85f);
    private static readonly Color _shock = new(0.6f, 0.9f, 1f, 0.9f);
    private static readonly Color _healGreen = new(0.35f, 0.95f, 0.45f);
    private static readonly Color _gold = new(1f, 0.8f, 0.25f, 0.35f);
    private static readonly Color _goldRim = new(1f, 0.85f, 0.35f);
    private static readonly Color _berserkRed = new(0.95f, 0.12f, 0.1f);
    private static readonly Color _ember = new(1f, 0.4f, 0.1f);
    private static readonly Color _olive = new(0.45f, 0.5f, 0.22f);
    private static readonly Color _paleBlue = new(0.7f, 0.88f, 1f);
    private static readonly Color _smoke = new(0.7f, 0.7f, 0.72f, 0.55f);
    private static readonly Color _flame = new(1f, 0.5f, 0.1f, 0.85f);
    private static readonly Color _dust = new(0.72f, 0.66f, 0.56f, 0.7f);
    private static readonly Color _critRed = new(0.9f, 0.1f, 0.12f);
    private static readonly Color _critGreen = new(0.35f, 0.85f, 0.2f);
    private static readonly Color _critBlack = new(0.08f, 0.08f, 0.1f);

    /// <summary>
    /// Has no look of its own. It only passes on three particle ids, which have to stay the same
    /// constants RegisterCriticalParticles builds its paths from, or the lookup by id would find no
    /// template.
    /// </summary>
    private static BattleSceneEffect Critical(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerCritical>();
        effect.CriticalEffectRed = CriticalRed;
        effect.CriticalEffectGreen = CriticalGreen;
        effect.CriticalEffectBlack = CriticalBlack;
        return effect;
    }

    // An orange disc that swells and fades, with sparks thrown out of it.
    private static BattleSceneEffect Blast(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectAoeDamage>();
        var disc = EffectLooks.Disc(go, "blast", _blastOrange, 1.6f);
        // Negative Z lies nearer the viewer, so the disc at -0.3 sits in front of the unit and the
        // smaller core at -0.35 in front of the disc.
        disc.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        EffectLooks.Disc(go, "core", new Color(1f, 0.85f, 0.4f, 0.85f), 0.8f).Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        EffectLooks.Burst(go, "sparks", _spark, 24, 6f, 0.14f, 0.45f);
        return effect;
    }

    /// <summary>
    /// Shared by the olive and the cryo grenade; T supplies the behaviour and the colour is the
    /// only difference in look. Rows using it carry the Grenade flag, so the result is probed for a
    /// lifetime module before it is registered.
    /// </summary>
    private static T Grenade<T>(GameObject go, Color color) where T : BattleSceneEffect, new()
    {
        var effect = go.AddComponent<T>();
        // Replaces the Effects layer that Build sets before it calls the kit.
        go.Layer = Layers.EffectsSolid;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so physics forces do not move the body and the flight is
        // left to the trajectory module below.
        body.IsKinematic = true;
        body.UseGravity = false;
        var move = go.AddComponent<BattleSceneMoveTrajectory>();
        var collide = go.AddComponent<BattleSceneEffectModuleCollide>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        collide.SetRadius(0.3f);
        EffectLooks.Sphere(go, "shell", color, 0.36f);
        // Slightly wider than the 0.36 shell and squashed to 0.12 high, so it shows as a stripe
        // round the middle. The colour goes 35% of the way to black: olive (0.45, 0.5, 0.22)
        // becomes about (0.29, 0.33, 0.14).
        EffectLooks.Sphere(go, "band", Color.Lerp(color, Color.Black, 0.35f), 0.38f).Transform.LocalScale = new Vector3(0.38f, 0.12f, 0.38f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.22f;
        trail.StartColor = _smoke;
        trail.EndColor = _smoke.WithAlpha(0f);
        // Limits a grenade that hits nothing to three seconds. RegisterTimed looks for exactly
        // this component type, so without it the template is refused.
        var life = go.AddComponent<BattleSceneEffectModuleLifeTimer>();
        life.Effect = effect;
        life.LifeTime = 3f;
        // T is only known as a BattleSceneEffect here, so the two shot classes are matched by type
        // to receive their modules. A further grenade class needs its own branch, or its modules
        // sit on the object without the effect holding them.
        if (effect is BattleSceneEffectPlayerGranaterShot shot)
            (shot.Move, shot.Collide) = (move, collide);
        else if (effect is BattleSceneEffectPlayerGranateCryoShot cryo)
            (cryo.Move, cryo.Collide) = (move, collide);
        return effect;
    }

    // The slowed unit takes an icy tint, and frost drifts off it.
    private static BattleSceneEffect Slow(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectTargetSlowHot>();
        effect.Timer = Timer(go, effect);
        // The material is not put on anything here; the effect holds it for tinting its target.
        // The transparent queue goes with the colour's alpha of 0.55, which lets the unit show
        // through.
        effect.Material = new Material(_icy, ShadingMode.Unlit) { Name = "effect_slow_tint", Queue = RenderQueue.Transparent };
        EffectLooks.Stream(go, "frost", _paleBlue.WithAlpha(0.8f), 10f, 0.6f, 0.12f, 0.7f);
        return effect;
    }

    /// <summary>
    /// One kit for acid and electric damage over time: the row picks only the bubble colour, _acid
    /// or _shock.
    /// </summary>
    private static BattleSceneEffect PercentHot(GameObject go, Color bubbles)
    {
        var effect = go.AddComponent<BattleSceneEffectTargetDamagePercentHot>();
        effect.Timer = Timer(go, effect);
        EffectLooks.Stream(go, "bubbles", bubbles, 14f, 0.9f, 0.14f, 0.8f);
        return effect;
    }

    /// <summary>
    /// Shows the same golden sphere as Immunity; the two kits differ only in the effect class that
    /// sits on the root.
    /// </summary>
    private static BattleSceneEffect Invulnerable(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerInvulnerable>();
        effect.Timer = Timer(go, effect);
        Shield(go);
        return effect;
    }

    private static BattleSceneEffect Immunity(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectDamageImmunity>();
        effect.Timer = Timer(go, effect);
        Shield(go);
        return effect;
    }

    /// <summary>
    /// Returns the sphere so that InvulnerableExtended can hand it to its effect; the other callers
    /// ignore the result.
    /// </summary>
    private static GameObject Shield(GameObject go)
    {
        var shield = EffectLooks.Sphere(go, "shield", _gold, 2.3f);
        shield.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
        // The rim is a child of the sphere, not of the root, so it moves and disappears together
        // with it.
        EffectLooks.Ring(shield, "rim", 1.05f).Color = _goldRim;
        return shield;
    }

    // The golden sphere first, then a pulsing ring for the armour phase.
    private static BattleSceneEffect InvulnerableExtended(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerInvulnerableExtended>();
        effect.Timer = Timer(go, effect);
        effect.Shield = Shield(go);
        // The ring gets a parent object of its own, separate from the shield, so the effect can
        // switch the two phases independently. It receives both the parent (Armor) and the ring
        // itself (ArmorRender).
        var armor = EffectLooks.Child(go, "armor");
        armor.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
        effect.ArmorRender = EffectLooks.Ring(armor, "ring", 2.4f);
        effect.Armor = armor;
        return effect;
    }

    /// <summary>
    /// Only the look is shared: two green crosses of different size, offset to either side, and a
    /// burst. When and how much to heal is up to T, and no timer module is added.
    /// </summary>
    private static BattleSceneEffect Heal<T>(GameObject go) where T : BattleSceneEffect, new()
    {
        var effect = go.AddComponent<T>();
        EffectLooks.Cross(go, "cross", _healGreen, 0.35f, new Vector3(0.35f, 0.6f, -0.5f));
        EffectLooks.Cross(go, "cross_small", _healGreen, 0.22f, new Vector3(-0.4f, 0.25f, -0.5f));
        EffectLooks.Burst(go, "sparkle", _healGreen.WithAlpha(0.8f), 12, 1.2f, 0.12f, 0.6f);
        return effect;
    }

    // A red outline and embers while the fury runs.
    private static BattleSceneEffect Berserk(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerBerserk>();
        effect.Timer = Timer(go, effect);
        effect.ActivateColor = _berserkRed;
        var embers = EffectLooks.Child(go, "embers");
        EffectLooks.Stream(embers, "sparks", _ember, 30f, 1.8f, 0.18f, 0.8f);
        // The effect is given the child object that holds the stream rather than the stream, so it
        // can handle the embers as a whole.
        effect.Particle = embers;
        return effect;
    }

    /// <summary>
    /// Unlike Berserk, the embers are not handed to the effect, so they simply run for as long as
    /// the root is active.
    /// </summary>
    private static BattleSceneEffect Fury(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectOwnerStatUpValueTempTimer>();
        effect.Timer = Timer(go, effect);
        EffectLooks.Stream(go, "embers", _ember, 10f, 1f, 0.1f, 0.6f);
        return effect;
    }

    // Pale-cyan jagged lines over wider white ones, one pair per link of the chain.
    private static BattleSceneEffect Lightning(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectAoeLightning>();
        effect.Magnitude = 0.35f;
        effect.FadeTime = 0.8f;
        // Both lists grow in the same pass, so index i pairs cover_i (width 0.4) with main_i
        // (width 0.16). Three passes give three pairs; adding to one list alone would break the
        // pairing.
        for (var i = 0; i < 3; i++)
        {
            effect.LineRendersCover.Add(EffectLooks.Line(go, "cover_" + i, _lightningCover, 0.4f, Color.White.WithAlpha(0f)));
            effect.LineRendersMain.Add(EffectLooks.Line(go, "main_" + i, _lightning, 0.16f, _lightning.WithAlpha(0f)));
        }
        return effect;
    }

    /// <summary>
    /// Nothing to see and nothing to collide with: the template is the effect and its timer.
    /// </summary>
    private static BattleSceneEffect TouchPause(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectUnitCollideDamageHot>();
        effect.Timer = Timer(go, effect);
        return effect;
    }

    /// <summary>
    /// An invisible contact area carried by a kinematic body. The effect and its contact module
    /// refer to each other, through SetOwner one way and Collider the other, and both links are
    /// needed. The capsule keeps its default size here, while Flame sets its own.
    /// </summary>
    private static BattleSceneEffect Touch(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectUnitCollideDamage>();
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var contact = go.AddComponent<BattleSceneEffectModuleCollideTick>();
        contact.SetOwner(effect);
        contact.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Capsule);
        effect.Collider = contact;
        effect.Timer = Timer(go, effect);
        return effect;
    }

    // A cone-shaped trigger in front of the droid and an orange stream of flame along it.
    private static BattleSceneEffect Flame(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectFlameThrower>();
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var zone = EffectLooks.Child(go, "zone");
        var contact = zone.AddComponent<BattleSceneEffectModuleCollideTick>();
        contact.SetOwner(effect);
        contact.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Capsule);
        // Read after SetColliderType, since that call decides which collider there is. With any
        // other kind the sizing is skipped.
        if (contact.Collider is CapsuleCollider capsule)
        {
            capsule.Direction = CapsuleDirection.Z;
            capsule.Radius = 0.6f;
            capsule.Height = 3f;
            // A height of 3 along Z, centred at 1.5, covers 0 to 3, so the zone starts at the root
            // and reaches only forwards.
            capsule.Center = new Vector3(0f, 0f, 1.5f);
        }
        effect.Collider = contact;
        var stream = EffectLooks.Stream(go, "flame", _flame, 60f, 6f, 0.3f, 0.45f);
        stream.Shape = ParticleShape.Cone(12f, 0.1f);
        // A negative modifier turns gravity round, so the flame curls slightly upwards.
        stream.GravityModifier = -0.1f;
        return effect;
    }

    private static BattleSceneEffect Appear(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectApplyEffect>();
        EffectLooks.Burst(go, "dust", _dust, 18, 1.4f, 0.45f, 0.8f).GravityModifier = -0.02f;
        // Gives the puff a fixed end after one second. Its rows are not flagged as grenades, so
        // registration would not report this timer missing.
        var life = go.AddComponent<BattleSceneEffectModuleLifeTimer>();
        life.Effect = effect;
        life.LifeTime = 1f;
        return effect;
    }

    /// <summary>
    /// Registers the particles for hits, under the hit particle folder and not the effect folder.
    /// Paths already taken are skipped, so repeated calls do no harm.
    /// </summary>
    private static void RegisterCriticalParticles(GameRuntime runtime)
    {
        RegisterGruntDust(runtime);
        foreach (var (id, color) in new[] { (CriticalRed, _critRed), (CriticalGreen, _critGreen), (CriticalBlack, _critBlack) })
        {
            var path = UnitTemplates.HitParticleFolder + id;
            if (runtime.Resources.HasTemplate(path))
                continue;
            runtime.Resources.RegisterTemplate(path, (rt, parent) =>
            {
                var root = new GameObject(rt, id, parent);
                // Kept off while it is put together, so nothing on it starts before Id and Time
                // are set, then switched on. Effect roots from Build stay off instead.
                root.SetActive(false);
                EffectLooks.Burst(root, "burst", color, 26, 5f, 0.2f, 0.5f);
                EffectLooks.Sphere(root, "splat", color.WithAlpha(0.8f), 0.6f);
                var particle = root.AddComponent<BattleSceneParticle>();
                particle.Id = id;
                particle.Time = 0.6f;
                root.SetActive(true);
                return root;
            });
        }
    }

    // A stomp throws up dust: a quick spray and a flat cloud that spreads under the victim's feet.
    private static void RegisterGruntDust(GameRuntime runtime)
    {
        var path = UnitTemplates.HitParticleFolder + GruntDust;
        if (runtime.Resources.HasTemplate(path))
            return;
        runtime.Resources.RegisterTemplate(path, (rt, parent) =>
        {
            var root = new GameObject(rt, GruntDust, parent);
            root.SetActive(false);
            EffectLooks.Burst(root, "spray", _dust, 34, 3.5f, 0.35f, 0.6f).GravityModifier = 0.3f;
            var cloud = EffectLooks.Sphere(root, "cloud", _dust.WithAlpha(0.45f), 1f);
            // Thin along Z, 0.25 against 1.6, which flattens the sphere into a cloud.
            cloud.Transform.LocalScale = new Vector3(1.6f, 1.6f, 0.25f);
            var particle = root.AddComponent<BattleSceneParticle>();
            particle.Id = GruntDust;
            particle.Time = 0.6f;
            root.SetActive(true);
            return root;
        });
    }
}
