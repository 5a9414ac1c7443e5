using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The built-in unit templates, one per model of the unit table, registered when a battle begins:
/// cutout rigs of flat-shaded shapes on named bones (mapped in a <see cref="HumanRig"/>), one dark
/// outline, a palette per class, and the points, colliders, hit box, containers, parts, modules and
/// animator controller every unit kind expects. Bodies are simple: the enemy Parts refine them.
/// </summary>
public static partial class UnitTemplates
{
    public const string HitParticleFolder = "Prefabs/BattleScene/particles/";
    public const string HitParticlePrefix = "unit_hit_";

    /// <summary>Height of a unit's foot point (<see cref="BattleSceneEntity.LowerMass"/>) above its soles.</summary>
    public const float FootPointHeight = 0.25f;

    private static readonly Color _outline = new(0.06f, 0.06f, 0.08f);

    /// <summary>Registers a template for every model of the unit table that has none yet, and the hit particles.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UnitPhysicsLayers.Apply(runtime.Physics);
        var resources = runtime.Resources;
        foreach (var palette in Enum.GetValues<UnitPalette>())
        {
            var path = HitParticleFolder + HitParticleId(palette);
            if (!resources.HasTemplate(path))
                resources.RegisterTemplate(path, (rt, parent) => BuildHitParticle(rt, parent, palette));
        }
        if (!resources.HasTemplate(HitParticleFolder + BossExplosionParticle))
            resources.RegisterTemplate(HitParticleFolder + BossExplosionParticle, BuildBossExplosion);
        foreach (var row in UnitProvider.Instance.ItemList)
        {
            var path = UnitProvider.TemplateFolder + row.Model;
            if (row.Model.Length == 0 || resources.HasTemplate(path))
                continue;
            var data = row;
            resources.RegisterTemplate(path, (rt, parent) => Build(rt, parent, data).GameObject);
        }
        var references = GameContext.Of(runtime).References.PlayerData;
        references.PistolAnimation ??= BuildController("player_pistol", UnitProvider.Instance.GetItem("unit_player_1"), BodyPlan.Humanoid, "pistol");
        references.ShotgunAnimation ??= BuildController("player_shotgun", UnitProvider.Instance.GetItem("unit_player_1"), BodyPlan.Humanoid, "shotgun");
    }

    /// <summary>The rotor colour of a drone pet: each pet row of the table its own, so two drones read apart.</summary>
    public static Color PetAccent(string id)
    {
        var index = UnitProvider.Instance.ItemList.Where(u => u.Type == UnitType.Pet).Select(u => u.Id).ToList().IndexOf(id);
        return _petAccents[Math.Max(0, index) % _petAccents.Length];
    }

    private static readonly Color[] _petAccents =
    [
        new(0.95f, 0.95f, 0.55f),
        new(1f, 0.45f, 0.35f),
        new(0.45f, 1f, 0.5f),
        new(1f, 0.6f, 1f),
    ];

    public static string HitParticleId(UnitPalette palette) => HitParticlePrefix + palette.ToString().ToLowerInvariant();

    /// <summary>The palette a row draws in: by type for the player and pets, by category for zombies, else by class.</summary>
    public static UnitPalette PaletteOf(Static.Unit data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Type == UnitType.Player)
            return UnitPalette.Player;
        if (data.Type == UnitType.Pet)
            return UnitPalette.Pet;
        return data.Class switch
        {
            UnitClassType.Humanoid => UnitPalette.Zombie,
            UnitClassType.Robot => UnitPalette.Robot,
            UnitClassType.Insect => UnitPalette.Insect,
            UnitClassType.Amphibian => UnitPalette.Amphibian,
            UnitClassType.Worm => UnitPalette.Worm,
            _ => UnitPalette.Mutant,
        };
    }

    /// <summary>Builds one unit of the row, inactive until its parts are in place, then activated.</summary>
    public static BattleSceneUnit Build(GameRuntime runtime, Transform? parent, Static.Unit data)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(data);
        var palette = PaletteOf(data);
        var colors = data.Type == UnitType.Pet ? Colors(palette) with { Skin = PetAccent(data.Id) } : Colors(palette);
        var plan = PlanOf(data);
        var scale = data.Type == UnitType.Boss ? 1.7f : data.Type == UnitType.Pet ? 0.6f : 1f;

        var root = new GameObject(runtime, data.Model, parent);
        root.SetActive(false);
        root.Layer = Layers.Unit;
        var unit = AddBody(root, data);
        unit.Type = FieldObjectType.Unit;
        var group = root.AddComponent<SortingGroup>();
        group.SortingLayerName = "Field";
        unit.SortingGroup = group;
        unit.SortLayer = (int)(data.Type == UnitType.Player ? SortLayersType.UnitPlayer : SortLayersType.UnitEnemy);

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        unit.Rigidbody = body;
        var height = plan.Height * scale;
        var solid = root.AddComponent<CapsuleCollider>();
        solid.Radius = plan.Width * 0.5f * scale;
        solid.Height = height;
        solid.Center = new Vector3(0f, height * 0.5f, 0f);
        unit.ColliderSolid = solid;
        var sense = root.AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        sense.Radius = plan.Width * 0.6f * scale;
        sense.Center = new Vector3(0f, height * 0.5f, 0f);
        unit.ColliderTrigger = sense;

        var centre = Child(root, "center_of_mass", new Vector3(0f, height * 0.55f, 0f));
        unit.CenterMass = centre.Transform;
        // A quarter cell above the soles: standing on a floor, the feet lie exactly on the boundary of two
        // grid rows, and the point must read the row the unit stands in.
        unit.LowerMass = Child(root, "lower_center", new Vector3(0f, FootPointHeight, 0f)).Transform;
        unit.AbilityContainer = Child(centre, "ability_container", new Vector3(0f, 0f, 0.3f * scale)).Transform;

        var model = Child(root, "model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(scale, scale, scale);
        var bones = BuildRig(model, plan, colors, unit, data, palette == UnitPalette.Player);
        if (data.Type == UnitType.Player)
            AddPlayerModel(model, bones);
        var hand = bones.TryGetValue("hand_r", out var h) ? h : bones["hips"];
        var holder = Child(hand, "weapon_container", new Vector3(0.15f, 0f, 0.05f));
        // Weapons point along their own +x; the body faces +z.
        holder.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        unit.WeaponContainer = holder.Transform;
        var outline = model.AddComponent<MeshOutline>();
        outline.Color = _outline;
        outline.Width = 2f;
        unit.Outline = outline;
        var animator = model.AddComponent<Animator>();
        animator.Rig = Rig;
        animator.Controller = data.Type == UnitType.Player
            ? GameContext.Of(runtime).References.PlayerData.PistolAnimation ?? BuildController(data.Model, data, plan, "pistol")
            : BuildController(data.Model, data, plan, null);
        unit.Animator = animator;

        AddGibs(unit, root, bones, colors, height, scale);

        var hitBox = Child(centre, "hit_box", Vector3.Zero);
        var box = hitBox.AddComponent<CapsuleCollider>();
        box.Radius = plan.Width * 0.5f * scale;
        box.Height = height;
        hitBox.AddComponent<DamageModuleHandlerTrigger>().EditorInitialize();

        AddModules(unit, data, palette, height, plan.Width * scale);
        AddRagDoll(unit, model, bones, plan, data);
        SetSliceEffect(unit, palette);
        DecorateBoss(unit, data, model, bones, colors, palette, height, scale);
        if (data.MoveType == UnitMoveType.Fly && data.Type != UnitType.Pet)
            model.AddComponent<BattleSceneUnitFlyOffset>();
        root.SetActive(true);
        return unit;
    }

    private static void AddModules(BattleSceneUnit unit, Static.Unit data, UnitPalette palette, float height, float width)
    {
        BattleSceneUnitDamageModuleHandler damage = data.Type == UnitType.Player
            ? Module<BattleSceneUnitDamageModuleHandlerPlayer>(unit, "damage")
            : data.Class == UnitClassType.Worm
                ? Module<BattleSceneUnitDamageModuleHandlerAiWorm>(unit, "damage")
                : Module<BattleSceneUnitDamageModuleHandlerAi>(unit, "damage");
        damage.TakeDamageAudio = palette switch
        {
            UnitPalette.Player => [SoundSet.HurtPlayer],
            UnitPalette.Robot or UnitPalette.Pet => [SoundSet.ElectricZap, SoundSet.Hit],
            UnitPalette.Zombie => [SoundSet.Hurt, SoundSet.ZombieDamageCritical],
            _ => [SoundSet.Hurt],
        };
        if (damage is BattleSceneUnitDamageModuleHandlerAi ai)
            ai.HitEffect = HitParticleId(palette);
        Module<BattleSceneUnitModuleAction>(unit, "action");
        AddMovementModules(unit, data, height, width);
        Module<BattleSceneUnitModuleAbility>(unit, "ability");
        // Every unit but the player's runs an AI: pets and bosses with their own states.
        if (data.Type is UnitType.Normal or UnitType.Special or UnitType.Boss or UnitType.Pet)
            Module<BattleSceneUnitModuleAiStateMachine>(unit, "ai");
        Module<BattleSceneUnitModuleHitEffectsHandler>(unit, "hit_effects");
        Module<BattleSceneUnitDamageRecolorer>(unit, "recolorer");
        Module<BattleSceneUnitDamageOutliner>(unit, "outliner");
        Module<BattleSceneUnitModuleOutlinerRecolorer>(unit, "outliner_recolorer");
        // Bosses bring their own bar; pets show none.
        if (data.Type is UnitType.Special or UnitType.Player)
            Module<BattleSceneUnitModuleHealthNumbers>(unit, "health");
        else if (data.Type == UnitType.Normal)
            Module<BattleSceneUnitModuleHealth>(unit, "health");
    }

    private static T Module<T>(BattleSceneUnit unit, string name) where T : BattleSceneUnitModule, new()
    {
        var module = new GameObject(unit.Runtime, "Module_" + name, unit.Transform).AddComponent<T>();
        unit.Modules.Add(module);
        return module;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform) { Layer = parent.Layer };
        go.Transform.LocalPosition = position;
        return go;
    }

    private static GameObject BuildHitParticle(GameRuntime runtime, Transform? parent, UnitPalette palette)
    {
        var root = new GameObject(runtime, HitParticleId(palette), parent);
        root.SetActive(false);
        var particle = root.AddComponent<BattleSceneParticle>();
        particle.Id = HitParticleId(palette);
        particle.Time = 0.5f;
        var system = root.AddComponent<ParticleSystem>();
        system.Loop = false;
        system.Duration = 0.1f;
        system.RateOverTime = 0f;
        system.Bursts.Add(new ParticleBurst(0f, 10));
        system.StartLifetime = new FloatRange(0.2f, 0.4f);
        system.StartSpeed = new FloatRange(2f, 4.5f);
        system.StartSize = new FloatRange(0.08f, 0.18f);
        system.StartColor = Colors(palette).Blood;
        system.GravityModifier = 1f;
        system.Shape = ParticleShape.Cone(35f, 0.05f);
        root.SetActive(true);
        return root;
    }
}
