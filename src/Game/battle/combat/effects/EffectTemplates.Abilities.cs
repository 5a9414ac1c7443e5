/*
 * Builds the object trees for the player's ability effects. Each row pairs an id with a builder
 * that receives an empty game object, adds one effect component to it, hangs shapes, colliders and
 * timers on it and returns the effect. The effect component comes first in every builder here,
 * because timers and collide modules are then tied to it as their owner. Builders only set up
 * structure and looks; the effect classes decide what happens in battle through the references
 * handed to them. Along z, negative offsets bring a shape nearer the camera and positive ones push
 * it back.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

// The player's ability effects that act on weapon hits, and the marks they leave on enemies.
public static partial class EffectTemplates
{
    /// <summary>
    /// Alpha matters beyond the look: a mesh whose colour has alpha below 0.999 goes into the
    /// transparent queue in EffectLooks, so these translucent tones blend over what lies behind
    /// them.
    /// </summary>
    private static readonly Color _burnCore = new(1f, 0.85f, 0.3f, 0.9f);
    private static readonly Color _poisonGreen = new(0.35f, 0.95f, 0.3f, 0.85f);
    private static readonly Color _heatShimmer = new(1f, 0.25f, 0.15f, 0.45f);
    private static readonly Color _frostTint = new(0.45f, 0.75f, 1f, 0.6f);
    private static readonly Color _shard = new(0.88f, 0.96f, 1f);
    private static readonly Color _spore = new(1f, 0.2f, 0.85f, 0.85f);
    private static readonly Color _hotSphere = new(1f, 0.55f, 0.1f);
    private static readonly Color _plate = new(0.3f, 0.95f, 1f, 0.8f);
    private static readonly Color _fieldBlue = new(0.7f, 0.9f, 1f, 0.3f);
    private static readonly Color _virusPurple = new(0.6f, 0.15f, 0.85f, 0.8f);

    /// <summary>
    /// Tiers of one ability share a builder, so burn_hot_1 and burn_hot_3 get the same shapes and
    /// sizes. A tier that should look different needs a builder of its own, and a new tier needs
    /// its own row even if it looks the same.
    /// </summary>
    private static readonly Row[] _abilityRows =
    [
        new(Player + "burn_1", go => Plain<BattleSceneEffectPlayerBurn>(go)),
        new(Player + "burn_2", go => Plain<BattleSceneEffectPlayerBurn>(go)),
        new(Player + "burn_3", go => Plain<BattleSceneEffectPlayerBurn>(go)),
        new(Player + "weapon_burn", go => Plain<BattleSceneEffectPlayerBurn>(go)),
        new(Player + "burn_hot_1", BurnHot),
        new(Player + "burn_hot_2", BurnHot),
        new(Player + "burn_hot_3", BurnHot),
        new(Player + "weapon_burn_hot", BurnHot),
        new(Player + "poison_ammo_1", go => Plain<BattleSceneEffectPlayerPoisonAmmo>(go)),
        new(Player + "poison_ammo_2", go => Plain<BattleSceneEffectPlayerPoisonAmmo>(go)),
        new(Player + "poison_ammo_hot_1", PoisonHot),
        new(Player + "poison_ammo_hot_2", PoisonHot),
        new(Player + "aoe", go => Plain<BattleSceneEffectPlayerAoe>(go)),
        new(Player + "instant_kill", Kill),
        new(Player + "vampire_1", Vampire),
        new(Player + "vampire_2", Vampire),
        new(Player + "thermal_field_hot_1", HeatHot),
        new(Player + "thermal_field_hot_2", HeatHot),
        new(Player + "cryo_ammo_1", go => Plain<BattleSceneEffectPlayerCryoAmmo>(go)),
        new(Player + "cryo_ammo_hot_1", CryoHot),
        new(Player + "cryo_ammo_aoe_1", CryoBurst),
        new(Player + "cryo_ammo_2", go => Plain<BattleSceneEffectPlayerCryoAmmo>(go)),
        new(Player + "cryo_ammo_hot_2", CryoHot),
        new(Player + "cryo_ammo_aoe_2", CryoBurst),
        new(Player + "cryo_ammo_3", go => Plain<BattleSceneEffectPlayerCryoAmmo>(go)),
        new(Player + "cryo_ammo_hot_3", CryoHot),
        new(Player + "cryo_ammo_aoe_3", CryoBurst),
        new(Player + "virus_ammo", go => Plain<BattleSceneEffectPlayerVirusAmmo>(go)),
        new(Player + "virus_ammo_hot", VirusHot),
        new(Player + "virus_ammo_aoe", VirusBurst),
        new(Player + "living_rocket", go => Plain<BattleSceneEffectLivingRocket>(go)),
        new(Player + "living_rocket_hot", Rocket),
        new(Player + "thermal_field_1", ThermalField),
        new(Player + "thermal_field_2", ThermalField),
        new(Player + "drone_shield_1", DroneShield),
        new(Player + "drone_shield_2", DroneShield),
        new(Player + "cryo_field", CryoField),
        new(Player + "nano_bots", NanoBots),
        new(Player + "mine", go => Plain<BattleSceneEffectPlayerMine>(go)),
        new(Player + "mine_trap", MineTrap),
        new(Player + "sparta", Sparta),
        new(Player + "sparta_hot", SpartaHot),
        new(Player + "grunt", Grunt),
    ];

    // A cluster of flames licking upwards, with a hot core at their foot.
    private static BattleSceneEffect BurnHot(GameObject go)
    {
        // Added before anything else because the timer on the next line is made for this effect.
        var effect = go.AddComponent<BattleSceneEffectPlayerBurnHot>();
        effect.Timer = Timer(go, effect);
        var flames = EffectLooks.Child(go, "flames");
        var stream = EffectLooks.Stream(flames, "flame", _flame, 28f, 1.6f, 0.32f, 0.55f);
        // Stream gives its particles a gravity modifier of -0.05; this replaces it with -0.25, a
        // five times stronger lift that makes the flames shoot up. The tips below keep the gentle
        // -0.05.
        stream.GravityModifier = -0.25f;
        EffectLooks.Stream(flames, "tips", _burnCore, 14f, 1.1f, 0.18f, 0.4f);
        // Lowered by 0.2 to sit at the foot of the flames and moved 0.1 towards the camera so the
        // mark's own centre does not hide it.
        EffectLooks.Disc(flames, "glow", _ember.WithAlpha(0.45f), 0.9f).Transform.LocalPosition = new Vector3(0f, -0.2f, -0.1f);
        // The streams and the glow share this one parent, so the effect can reach the whole fire
        // through a single reference.
        effect.Flames = flames;
        return effect;
    }

    /// <summary>
    /// Builds the timed poison mark: rising bubbles with a faint green haze, both parented to the
    /// mark itself so they go wherever it goes.
    /// </summary>
    private static BattleSceneEffect PoisonHot(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerPoisonAmmoHot>();
        effect.Timer = Timer(go, effect);
        // In front of the body: the mark itself sits half a unit behind it.
        var bubbles = EffectLooks.Stream(go, "bubbles", _poisonGreen, 16f, 0.8f, 0.16f, 0.9f);
        // With the mark half a unit behind the body, -1.2 puts the bubbles 0.7 in front of the
        // body. The haze at -1.1 ends up 0.6 in front, so the bubbles are drawn nearer than the
        // haze.
        bubbles.Transform.LocalPosition = new Vector3(0f, 0f, -1.2f);
        EffectLooks.Disc(go, "haze", _poisonGreen.WithAlpha(0.35f), 1.1f).Transform.LocalPosition = new Vector3(0f, 0f, -1.1f);
        return effect;
    }

    // A red shimmer over the unit while the heat lasts.
    private static BattleSceneEffect HeatHot(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerThermalFieldHot>();
        effect.Timer = Timer(go, effect);
        // The offset is measured from the mark's origin: 0.9 up and 0.6 towards the camera. The
        // colour's alpha of 0.45 keeps the unit visible through the disc.
        EffectLooks.Disc(go, "shimmer", _heatShimmer, 1.4f).Transform.LocalPosition = new Vector3(0f, 0.9f, -0.6f);
        EffectLooks.Stream(go, "heat", _heatShimmer, 10f, 0.7f, 0.22f, 0.6f);
        return effect;
    }

    /// <summary>
    /// Makes no shapes of its own. It only fills the effect's three critical slots, and each colour
    /// must go to the slot of the same name because nothing here checks the pairing.
    /// </summary>
    private static BattleSceneEffect Kill(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerKill>();
        effect.CriticalEffectRed = CriticalRed;
        effect.CriticalEffectGreen = CriticalGreen;
        effect.CriticalEffectBlack = CriticalBlack;
        return effect;
    }

    /// <summary>
    /// Prepares the healing sparkle and hands it to the effect, which holds the only reference to
    /// it made here.
    /// </summary>
    private static BattleSceneEffect Vampire(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerVampire>();
        var sparkle = EffectLooks.Burst(go, "heal", _healGreen.WithAlpha(0.85f), 14, 1.4f, 0.14f, 0.6f);
        // Burst turns PlayOnAwake on, which would make the sparkle go off whenever the object is
        // switched on. Turning it off leaves the start to whoever plays HealParticle, and it has
        // to be done after Burst returns.
        sparkle.PlayOnAwake = false;
        effect.HealParticle = sparkle;
        return effect;
    }

    /// <summary>
    /// Builds the timed frost mark. Besides its drifting frost it carries a tint material for the
    /// effect to use, which is not put on any shape here.
    /// </summary>
    private static BattleSceneEffect CryoHot(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerCryoAmmoHot>();
        effect.Timer = Timer(go, effect);
        // The queue is set by hand because the choice by alpha is made only for meshes created
        // through EffectLooks. Without it the 0.6 alpha tint would not be sorted with the other
        // see-through shapes.
        effect.Material = new Material(_frostTint, ShadingMode.Unlit) { Name = "effect_cryo_tint", Queue = RenderQueue.Transparent };
        EffectLooks.Stream(go, "frost", _paleBlue.WithAlpha(0.8f), 12f, 0.5f, 0.12f, 0.7f);
        return effect;
    }

    // White-blue shards thrown out of a pale flash.
    private static BattleSceneEffect CryoBurst(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerCryoAmmoAoe>();
        EffectLooks.Disc(go, "flash", _paleBlue.WithAlpha(0.6f), 2.2f).Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        // Thirty shards leave at once at speeds of 2.5 to 5 and live 0.3 to 0.5 seconds, so the
        // fastest and longest-lived gets about 5 x 0.5 = 2.5 units out, past the flash's radius of
        // 1.1.
        EffectLooks.Burst(go, "shards", _shard, 30, 5f, 0.16f, 0.5f);
        return effect;
    }

    /// <summary>
    /// Builds the infection mark from spores and a haze. No timer is wired here, so this builder
    /// sets no end for the mark.
    /// </summary>
    private static BattleSceneEffect VirusHot(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerVirusAmmoHot>();
        EffectLooks.Stream(go, "spores", _spore, 12f, 0.6f, 0.14f, 0.9f).Transform.LocalPosition = new Vector3(0f, 0f, -0.7f);
        EffectLooks.Disc(go, "haze", _spore.WithAlpha(0.3f), 1.1f).Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        return effect;
    }

    /// <summary>
    /// Same recipe as the cryo burst in other colours: a disc for the instant flash, 0.3 towards
    /// the camera, and a one-shot burst for the spray.
    /// </summary>
    private static BattleSceneEffect VirusBurst(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerVirusAmmoAoe>();
        EffectLooks.Disc(go, "cloud", _virusPurple, 2.6f).Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        EffectLooks.Burst(go, "spores", _spore, 26, 4f, 0.2f, 0.6f);
        return effect;
    }

    // Smoke trailing behind the thrown zombie and a red light blinking ever faster.
    private static BattleSceneEffect Rocket(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectLivingRocketHot>();
        // The trail sits on the effect's own object, so it follows the path of the flying body.
        // Its end colour is the same smoke at zero alpha, which lets the tail fade out instead of
        // ending in a hard edge.
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.5f;
        trail.StartColor = _smoke;
        trail.EndColor = _smoke.WithAlpha(0f);
        EffectLooks.Stream(go, "smoke", _smoke, 24f, 0.6f, 0.35f, 0.8f);
        var light = EffectLooks.Sphere(go, "light", _critRed, 0.35f);
        light.Transform.LocalPosition = new Vector3(0f, 0.4f, -0.6f);
        // The blinker sits on the effect's object and not on the light, so switching the light off
        // leaves the blinker's own object active.
        var blink = go.AddComponent<EffectBlink>();
        blink.Light = light;
        blink.Period = 0.4f;
        // Hurry divides the period by three: 0.4 / 3 gives a steady cycle of about 0.13 seconds,
        // lit for the first half of it. Period therefore has to be set as the slow value.
        blink.Hurry = true;
        return effect;
    }

    /// <summary>
    /// Makes one orbiting part: a child object with a sphere collide module that reports to the
    /// given effect. Callers hang their shapes on the returned module's GameObject, so that what is
    /// seen and what collides move together.
    /// </summary>
    private static BattleSceneEffectModuleCollide Orbiter(GameObject go, BattleSceneEffect effect, string name, float radius)
    {
        var child = EffectLooks.Child(go, name);
        // A body of its own, so the turning collider is moved with it each frame instead of being
        // rebuilt inside the effect's body.
        Kinematic(child);
        var collide = child.AddComponent<BattleSceneEffectModuleCollide>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        collide.SetRadius(radius);
        return collide;
    }

    /// <summary>
    /// Adds a body that forces and gravity do not move, so its position comes from code alone. It
    /// adds a new Rigidbody on each call, so call it once per object.
    /// </summary>
    private static void Kinematic(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    // Two orange spheres with fiery trails.
    private static BattleSceneEffect ThermalField(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerThermalField>();
        Kinematic(go);
        var spheres = new BattleSceneEffectModuleCollide[2];
        for (var i = 0; i < 2; i++)
        {
            // The collider's radius of 0.45 is half again the visible ball's 0.3, so a sphere
            // touches an enemy slightly before it seems to. Names count from 1 while the array
            // counts from 0.
            var sphere = Orbiter(go, effect, "sphere_" + (i + 1), 0.45f);
            EffectLooks.Sphere(sphere.GameObject, "ball", _hotSphere, 0.6f);
            // The core's radius is 0.175, so moved 0.2 forward it reaches 0.375 and pokes out of
            // the ball, whose surface ends at 0.3. At the centre it would be hidden inside.
            EffectLooks.Sphere(sphere.GameObject, "core", _burnCore, 0.35f).Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
            // Placed on the orbiting child, not on the root, so each sphere draws its own path.
            var trail = sphere.GameObject.AddComponent<TrailRenderer>();
            trail.Time = 0.3f;
            trail.StartWidth = 0.45f;
            trail.StartColor = _flame;
            trail.EndColor = _flame.WithAlpha(0f);
            spheres[i] = sphere;
        }
        (effect.Collider1, effect.Collider2) = (spheres[0], spheres[1]);
        return effect;
    }

    // Four cyan plates, flat like hexagonal tiles, each with a pale rim.
    private static BattleSceneEffect DroneShield(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerDroneShield>();
        Kinematic(go);
        var shields = new BattleSceneEffectModuleCollide[4];
        for (var i = 0; i < 4; i++)
        {
            var shield = Orbiter(go, effect, "shield_" + (i + 1), 0.45f);
            // Where enemy shots' rays look for what stops them.
            shield.GameObject.Layer = Layers.AmmoShield;
            // Created after the layer change on purpose: Child copies the parent's layer, so the
            // plate and the rim land on the shield layer as well.
            var plate = EffectLooks.Disc(shield.GameObject, "plate", _plate, 0.8f);
            plate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
            EffectLooks.Disc(shield.GameObject, "rim", Color.White.WithAlpha(0.5f), 0.9f).Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
            shields[i] = shield;
        }
        // SetShields takes exactly four parts, in the order they were built. Changing the loop
        // count means changing the array size and this call too.
        effect.SetShields(shields[0], shields[1], shields[2], shields[3]);
        return effect;
    }

    // A pale-blue translucent disc; its trigger is the field.
    private static BattleSceneEffect CryoField(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerCryoField>();
        Kinematic(go);
        effect.Timer = Timer(go, effect);
        var zone = EffectLooks.Child(go, "zone");
        var collide = zone.AddComponent<BattleSceneEffectModuleCollideTick>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        // Has to agree with the field disc below: radius 3 here, diameter 6 there. Change one
        // without the other and the drawn edge no longer shows where the field ends.
        collide.SetRadius(3f);
        effect.Collider = collide;
        EffectLooks.Disc(go, "field", _fieldBlue, 6f).Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        // Replaces the narrow cone set by Stream with a sphere of radius 2.5, so frost appears
        // across the field and starts inside its radius of 3.
        EffectLooks.Stream(go, "frost", _paleBlue.WithAlpha(0.6f), 8f, 0.4f, 0.14f, 1f).Shape = ParticleShape.Sphere(2.5f);
        return effect;
    }

    // Two white-cyan spheres with trails.
    private static BattleSceneEffect NanoBots(GameObject go)
    {
        // The bots are only shapes with trails; no collider or body is added to them here.
        var effect = go.AddComponent<BattleSceneEffectPlayerNanoBots>();
        effect.Timer = Timer(go, effect);
        var bots = new GameObject[2];
        for (var i = 0; i < 2; i++)
        {
            var bot = EffectLooks.Child(go, "bot_" + (i + 1));
            EffectLooks.Sphere(bot, "body", new Color(0.85f, 1f, 1f), 0.3f);
            var trail = bot.AddComponent<TrailRenderer>();
            trail.Time = 0.35f;
            trail.StartWidth = 0.18f;
            trail.StartColor = _plate;
            trail.EndColor = _plate.WithAlpha(0f);
            bots[i] = bot;
        }
        // Each bot goes in with a number and an offset of its own. The offsets mirror each other
        // in x and y, placing the bots on opposite sides, and share z -0.6 so both stay in front.
        effect.SetBots(bots[0], 200f, new Vector3(1.1f, 0.4f, -0.6f), bots[1], 160f, new Vector3(-1.1f, -0.4f, -0.6f));
        return effect;
    }

    // A dark disc on the floor with a red light blinking on top.
    private static BattleSceneEffect MineTrap(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerMineTrap>();
        Kinematic(go);
        // The collider sits on the root, away from the flattened body mesh, so the squashed scale
        // below does not affect its radius of 0.5.
        var collide = go.AddComponent<BattleSceneEffectModuleCollide>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        collide.SetRadius(0.5f);
        effect.Collide = collide;
        var body = EffectLooks.Sphere(go, "body", new Color(0.16f, 0.17f, 0.2f), 0.7f);
        // Overwrites the even scale set by Sphere to press the ball into a disc 0.18 high. Raising
        // it by half of that, 0.09, rests its underside on the object's origin.
        body.Transform.LocalScale = new Vector3(0.7f, 0.18f, 0.7f);
        body.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
        var light = EffectLooks.Sphere(go, "light", _critRed, 0.16f);
        // The light's radius is 0.08, so at height 0.22 it spans 0.14 to 0.30 and shows above the
        // body's top at 0.18.
        light.Transform.LocalPosition = new Vector3(0f, 0.22f, -0.2f);
        // Keeps the default period of 0.6 seconds without Hurry: 0.3 on, 0.3 off.
        go.AddComponent<EffectBlink>().Light = light;
        // Flash and sparks hang under one object so that one switch shows both. Switching it on
        // also plays the burst, since Burst leaves PlayOnAwake on.
        var blast = EffectLooks.Child(go, "blast");
        EffectLooks.Disc(blast, "flash", _blastOrange, 3f).Transform.LocalPosition = new Vector3(0f, 0.5f, -0.4f);
        EffectLooks.Burst(blast, "sparks", _spark, 24, 6f, 0.14f, 0.45f);
        effect.Blast = blast;
        return effect;
    }

    // A white arc in front of the player, shown as the kick lands.
    private static BattleSceneEffect Sparta(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerSparta>();
        Kinematic(go);
        var zone = EffectLooks.Child(go, "zone");
        var collide = zone.AddComponent<BattleSceneEffectModuleCollide>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        collide.SetRadius(1f);
        effect.Collider = collide;
        // The ring texture is 64 pixels at 64 per unit, one unit wide, so size 1.8 gives a radius
        // of 0.9, just inside the hit radius of 1.
        var arc = EffectLooks.Ring(go, "arc", 1.8f);
        arc.Color = Color.White.WithAlpha(0.8f);
        arc.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        return effect;
    }

    /// <summary>
    /// Builds the timed follow-up of the kick: a slightly smaller hit sphere of radius 0.9 on a
    /// child of the kinematic root, with dust streaming from the root.
    /// </summary>
    private static BattleSceneEffect SpartaHot(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerSpartaHot>();
        Kinematic(go);
        effect.Timer = Timer(go, effect);
        var zone = EffectLooks.Child(go, "zone");
        var collide = zone.AddComponent<BattleSceneEffectModuleCollide>();
        collide.SetOwner(effect);
        collide.SetColliderType(BattleSceneEffectModuleCollide.ColliderType.Sphere);
        collide.SetRadius(0.9f);
        effect.Collider = collide;
        EffectLooks.Stream(go, "dust", _dust, 14f, 0.6f, 0.3f, 0.6f);
        return effect;
    }

    // Glowing boots while the stomp is ready, and a ring of dust under the feet.
    private static BattleSceneEffect Grunt(GameObject go)
    {
        var effect = go.AddComponent<BattleSceneEffectPlayerGrunt>();
        Kinematic(go);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        // Starts switched off, so the stomp touches nothing until the trigger is enabled through
        // effect.Collider.
        trigger.Enabled = false;
        effect.Collider = trigger;
        var left = EffectLooks.Sphere(go, "boot_left", _burnCore, 0.3f);
        var right = EffectLooks.Sphere(go, "boot_right", _burnCore, 0.3f);
        left.Transform.LocalPosition = new Vector3(-0.15f, 0.1f, -0.3f);
        right.Transform.LocalPosition = new Vector3(0.15f, 0.1f, -0.3f);
        // Both boots are handed over together so the effect can treat them as a pair; they mirror
        // each other 0.15 either side of the centre.
        effect.SetSteps(left, right);
        EffectLooks.Ring(go, "dust_ring", 1.2f).Color = _dust;
        effect.HitEffectPrefab = GruntDust;
        return effect;
    }
}
