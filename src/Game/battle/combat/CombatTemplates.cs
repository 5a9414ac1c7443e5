/*
 * Turns small tables of looks into template factories. Register gives the runtime's resources one
 * delegate per path; when a delegate runs, BuildGun, BuildAmmo or BuildShell assembles primitives
 * under an inactive root, wires the components and activates the root last. Building a gun that
 * ejects shells loads ShellPath, so that template must be registered by then. Effects go through
 * RegisterEffect, which passes the caller's object to FinishEffect. DecorateAmmo shares AddTrail
 * and AddPuff with BuildAmmo, but dresses a projectile that its caller has built.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The combat's built-in templates: weapons (flat-shaded gunmetal with one accent colour and a dark
/// outline), their projectiles and the shotgun's shell, registered once per runtime when a battle
/// begins; and the one way effect templates are registered.
/// </summary>
public static class CombatTemplates
{
    /// <summary>
    /// Also an Id in the gun table, so this string is the last part of a template path.
    /// </summary>
    public const string DefaultWeaponRange = "defaultWeaponRange";
    public const string DefaultWeaponMelee = "defaultWeaponMelee";
    /// <summary>
    /// Register stores the shell under this path and BuildGun loads it by the same one, so both
    /// must keep using the constant.
    /// </summary>
    public const string ShellPath = "Prefabs/BattleScene/shells/shell";

    /// <summary>
    /// Given to the table's projectiles in BuildAmmo and to the default one in DecorateAmmo, so a
    /// change reaches both.
    /// </summary>
    public const float AmmoLifeTime = 2f;
    public const float TrailSeconds = 0.22f;

    private static readonly Color _gunmetal = new(0.29f, 0.32f, 0.36f);
    private static readonly Color _gunmetalDark = new(0.18f, 0.2f, 0.23f);
    private static readonly Color _outline = new(0.06f, 0.06f, 0.08f);
    private static readonly Color _brass = new(0.86f, 0.66f, 0.28f);
    /// <summary>
    /// Trail colour for DecorateAmmo only; projectiles from the table take theirs from the look's
    /// Core.
    /// </summary>
    private static readonly Color _trail = new(1f, 0.78f, 0.35f, 0.85f);
    private static readonly Color _puff = new(1f, 0.9f, 0.6f, 0.7f);

    /// <summary>
    /// Decides three things in BuildGun: the weapon component, the number of barrels, and whether
    /// the gun gets a muzzle flash and hand targets.
    /// </summary>
    private enum Kind
    {
        Melee,
        Range,
        Double,
    }

    /// <summary>
    /// Id serves as both the end of the template path and the root's name. Shell may be set only
    /// where BuildGun creates a BattleSceneWeaponRange, because the weapon is cast to that type
    /// there.
    /// </summary>
    private sealed record GunLook(string Id, Kind Kind, float Length, float Thickness, Color Accent, string Sound, bool Shell = false);

    /// <summary>
    /// One row makes one template, so a new gun needs only a row here, with an Id no other row
    /// uses: a second row with the same Id would be skipped by Register.
    /// </summary>
    private static readonly GunLook[] _guns =
    [
        new(DefaultWeaponRange, Kind.Range, 0.6f, 0.16f, new Color(0.35f, 0.75f, 0.95f), SoundSet.Shot),
        new(DefaultWeaponMelee, Kind.Melee, 0.5f, 0.12f, new Color(0.85f, 0.3f, 0.25f), SoundSet.Hit),
        new("item_weapon_pistol", Kind.Range, 0.5f, 0.16f, new Color(0.95f, 0.62f, 0.2f), SoundSet.Shot),
        new("item_weapon_revolver", Kind.Range, 0.62f, 0.17f, new Color(0.8f, 0.25f, 0.22f), SoundSet.ShotHeavy),
        new("item_weapon_submachine_gun", Kind.Range, 0.72f, 0.2f, new Color(0.3f, 0.8f, 0.45f), SoundSet.Shot),
        new("item_weapon_dual_pistols", Kind.Double, 0.5f, 0.15f, new Color(0.95f, 0.8f, 0.25f), SoundSet.Shot),
        new("item_weapon_shotgun", Kind.Range, 1.0f, 0.22f, new Color(0.7f, 0.42f, 0.22f), SoundSet.ShotHeavy, Shell: true),
        new("item_weapon_assault_rifle", Kind.Range, 1.1f, 0.2f, new Color(0.35f, 0.6f, 0.95f), SoundSet.Shot),
        new("item_weapon_minigun", Kind.Range, 1.2f, 0.3f, new Color(0.9f, 0.35f, 0.6f), SoundSet.ShotHeavy),
        new("item_weapon_rocket_launcher", Kind.Range, 1.3f, 0.32f, new Color(0.4f, 0.75f, 0.3f), SoundSet.ShotHeavy),
    ];

    /// <summary>
    /// Trail is the trail's starting width, not a time; how long it lasts is TrailSeconds for all
    /// looks.
    /// </summary>
    private sealed record AmmoLook(string Name, Color Core, Color Glow, float Length, float Width, float Trail, string HitSound);

    private static readonly AmmoLook _rocket = new("rocket", new Color(0.45f, 0.8f, 0.35f), new Color(1f, 0.55f, 0.2f, 0.4f), 0.42f, 0.2f, 0.24f, SoundSet.Explosion);
    private static readonly AmmoLook _pellet = new("pellet", new Color(1f, 0.92f, 0.7f), new Color(1f, 0.7f, 0.3f, 0.3f), 0.12f, 0.1f, 0.1f, SoundSet.HitWall);
    private static readonly AmmoLook _spit = new("spit", new Color(0.55f, 0.9f, 0.3f), new Color(0.4f, 0.85f, 0.2f, 0.35f), 0.24f, 0.22f, 0.16f, SoundSet.HitWall);

    /// <summary>
    /// Keyed by the weapon that fires, not by the look, so several weapons can share one look: the
    /// three spit weapons get three templates of the same shape. A weapon without a row gets no
    /// projectile template from this table.
    /// </summary>
    private static readonly (string Weapon, AmmoLook Look)[] _ammo =
    [
        ("item_weapon_rocket_launcher", _rocket),
        ("weapon_pet_drone_rocket", _rocket),
        ("item_weapon_shotgun", _pellet),
        ("weapon_boss_super_soldier_shotgun", _pellet),
        ("weapon_flyer_spit", _spit),
        ("weapon_flyer_spit_acid", _spit),
        ("weapon_bug_spit", _spit),
    ];

    /// <summary>
    /// Can be called again on the same runtime: each path is checked first, so a template already
    /// there is kept, including one registered elsewhere under that path.
    /// </summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var resources = runtime.Resources;
        foreach (var gun in _guns)
        {
            var path = WeaponProvider.BattleTemplateFolder + gun.Id;
            // The lambda captures this iteration's gun, so each template builds its own row.
            if (!resources.HasTemplate(path))
                resources.RegisterTemplate(path, (rt, parent) => BuildGun(rt, parent, gun));
        }
        foreach (var (weapon, look) in _ammo)
        {
            var path = BattleTemplates.AmmoFolder + weapon;
            if (!resources.HasTemplate(path))
                resources.RegisterTemplate(path, (rt, parent) => BuildAmmo(rt, parent, look));
        }
        if (!resources.HasTemplate(ShellPath))
            resources.RegisterTemplate(ShellPath, BuildShell);
    }

    /// <summary>
    /// Registers an effect template. <paramref name="build"/> returns the root still inactive; this
    /// gives it the sorting group every effect draws in ("Field", effects order), links each module
    /// without an effect to the effect of its object, says when a lifetime module is linked to
    /// another effect, then activates it.
    /// </summary>
    public static void RegisterEffect(GameRuntime runtime, string id, Func<GameRuntime, Transform?, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(build);
        // Unlike Register, this does not look for an existing template first. FinishEffect runs
        // inside the delegate, so it is applied to each object the template builds.
        runtime.Resources.RegisterTemplate(EffectProvider.TemplateFolder + id, (rt, parent) => FinishEffect(build(rt, parent)));
    }

    /// <summary>
    /// Expects an inactive root. The links are made before SetActive, so that the components are
    /// already connected when the effect becomes active.
    /// </summary>
    private static GameObject FinishEffect(GameObject root)
    {
        // A group the builder added itself is reused, but its layer and order are overwritten
        // below.
        var group = root.GetComponent<SortingGroup>() ?? root.AddComponent<SortingGroup>();
        group.SortingLayerName = "Field";
        group.SortingOrder = (int)SortLayersType.Effects;
        // The root is still inactive here, so the search has to include inactive objects; the same
        // holds for the two searches below.
        foreach (var module in root.GetComponentsInChildren<BattleSceneEffectModule>(true))
            module.EditorInitialize();
        foreach (var life in root.GetComponentsInChildren<BattleSceneEffectModuleLifeTimer>(true))
            life.EditorInitialize();
        foreach (var trail in root.GetComponentsInChildren<BattleSceneEffectModuleTrailRender>(true))
            trail.EditorInitialize();
        // A missing effect component is only logged; the object is still activated and returned.
        if (root.GetComponent<BattleSceneEffect>() is null)
            Log.Error($"Effect template \"{root.Name}\" has no effect component.");
        root.SetActive(true);
        return root;
    }

    /// <summary>The look the battle world's default capsule gains: a short warm trail and a puff at each hit.</summary>
    public static void DecorateAmmo(GameObject root, BattleSceneAmmo ammo)
    {
        // Leaves the active state alone, and the root's layer must be set beforehand because
        // AddPuff copies it.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(ammo);
        ammo.LifeTime = AmmoLifeTime;
        AddTrail(root, ammo, 0.12f, _trail);
        AddPuff(root, ammo, 0.35f);
        root.AddComponent<BattleSceneAmmoAudioEffect>().AudioId = SoundSet.HitWall;
    }

    /// <summary>
    /// Guns point along +X with the back of the barrel at x = 0. Sizes come from the look's Length
    /// and Thickness, so changing those moves the grip, stripe, muzzle and hand targets too.
    /// </summary>
    private static GameObject BuildGun(GameRuntime runtime, Transform? parent, GunLook look)
    {
        var root = new GameObject(runtime, look.Id, parent);
        root.SetActive(false);
        var body = new GameObject(runtime, "body", root.Transform);
        var barrels = look.Kind == Kind.Double ? 2 : 1;
        // The weapon's own array: every unit's life builds its weapon, so no list is made to copy from.
        var muzzles = new Transform[barrels];
        for (var b = 0; b < barrels; b++)
        {
            // A single barrel lies on the centre line; a pair sits 0.32 apart, the first one
            // above.
            var dy = barrels == 1 ? 0f : (b == 0 ? 0.16f : -0.16f);
            // Centred at half its length so that it reaches forward from x = 0: with Length 0.5
            // the centre is at 0.25 and the front at 0.5.
            Part(body, "barrel", PrimitiveType.Cube, new Vector3(look.Length * 0.5f, dy, 0f), new Vector3(look.Length, look.Thickness, look.Thickness), _gunmetal);
            Part(body, "grip", PrimitiveType.Cube, new Vector3(0.06f, dy - look.Thickness, 0f), new Vector3(look.Thickness * 0.8f, look.Thickness * 1.6f, look.Thickness * 0.9f), _gunmetalDark);
            Part(body, "stripe", PrimitiveType.Cube, new Vector3(look.Length * 0.55f, dy + look.Thickness * 0.5f, 0f), new Vector3(look.Length * 0.45f, look.Thickness * 0.25f, look.Thickness * 1.05f), look.Accent);
            var muzzle = new GameObject(runtime, "muzzle", body.Transform);
            // Sits 0.05 beyond the barrel's front, so Length 0.5 puts it at x = 0.55.
            muzzle.Transform.LocalPosition = new Vector3(look.Length + 0.05f, dy, 0f);
            muzzles[b] = muzzle.Transform;
        }
        var outline = body.AddComponent<MeshOutline>();
        outline.Color = _outline;
        outline.Width = 2f;

        // Range falls to the last arm, as would any Kind added later without an arm of its own.
        BattleSceneWeapon weapon = look.Kind switch
        {
            Kind.Melee => root.AddComponent<BattleSceneWeapon>(),
            Kind.Double => root.AddComponent<BattleSceneWeaponRangeDouble>(),
            _ => root.AddComponent<BattleSceneWeaponRange>(),
        };
        weapon.ShotAudio = [look.Sound];
        // Set for melee weapons as well, which have one barrel and so one point.
        weapon.UsePoints = muzzles;
        if (look.Kind != Kind.Melee)
        {
            AddFlash(runtime, muzzles[0], weapon, look.Accent);
            // Where an aiming player's hands take the gun: the grip and the barrel.
            var hands = root.AddComponent<BattleSceneWeaponPlayerHandler>();
            hands.RightHandTarget = new GameObject(runtime, "hand_right", body.Transform).Transform;
            hands.RightHandTarget.LocalPosition = new Vector3(0.06f, -look.Thickness, 0f);
            hands.LeftHandTarget = new GameObject(runtime, "hand_left", body.Transform).Transform;
            hands.LeftHandTarget.LocalPosition = new Vector3(look.Length * 0.6f, -look.Thickness * 0.5f, 0f);
        }
        if (look.Shell)
        {
            var ejector = new GameObject(runtime, "ejector", body.Transform);
            ejector.Transform.LocalPosition = new Vector3(0.2f, look.Thickness * 0.6f, 0f);
            var shell = ejector.AddComponent<BattleSceneWeaponShotShell>();
            // A direct cast, so setting Shell on a melee row throws here while the gun is being
            // built.
            shell.Weapon = (BattleSceneWeaponRange)weapon;
            shell.ShellPrefab = runtime.Resources.Load<Prefab>(ShellPath);
        }
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The particles sit on their own inactive object under the muzzle, while the component that
    /// refers to them goes on the weapon's object and so is not switched off with them.
    /// </summary>
    private static void AddFlash(GameRuntime runtime, Transform muzzle, BattleSceneWeapon weapon, Color accent)
    {
        var go = new GameObject(runtime, "flash", muzzle);
        go.SetActive(false);
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.05f;
        // With no steady rate, the particles come only from the burst: six at time 0.
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, 6));
        particles.StartLifetime = new FloatRange(0.05f, 0.1f);
        particles.StartSpeed = new FloatRange(1.5f, 3f);
        particles.StartSize = new FloatRange(0.08f, 0.16f);
        // Pale yellow moved 30% towards the gun's accent: green 0.95 with an accent of 0.62
        // becomes 0.851.
        particles.StartColor = Color.Lerp(new Color(1f, 0.95f, 0.7f), accent, 0.3f);
        particles.Shape = ParticleShape.Cone(20f, 0.02f);
        var flash = weapon.GameObject.AddComponent<BattleSceneWeaponShotEffect>();
        flash.Effect = particles;
        flash.Weapon = weapon as BattleSceneWeaponRange;
    }

    /// <summary>
    /// Builds a projectile lying along Z, with its visible parts under "bullet" and its behaviour
    /// on the root.
    /// </summary>
    private static GameObject BuildAmmo(GameRuntime runtime, Transform? parent, AmmoLook look)
    {
        var root = new GameObject(runtime, look.Name, parent);
        root.SetActive(false);
        root.Layer = Layers.Ammo;
        var bullet = new GameObject(runtime, "bullet", root.Transform);
        // Must be set before the parts are added, because Part copies its parent's layer.
        bullet.Layer = Layers.Ammo;
        var core = Part(bullet, "core", PrimitiveType.Capsule, Vector3.Zero, new Vector3(look.Width * 0.6f, look.Length * 0.5f, look.Width * 0.6f), look.Core);
        // Turns the capsule's Y axis, which carries the length, onto Z, where the glow's scale has
        // its length too.
        core.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var glow = Part(bullet, "glow", PrimitiveType.Sphere, Vector3.Zero, new Vector3(look.Width * 1.6f, look.Width * 1.6f, look.Length * 1.2f), look.Glow);
        // Part chooses the shading from the alpha but leaves the queue alone, so a see-through
        // part has its queue set here.
        glow.Material.Queue = RenderQueue.Transparent;
        var ammo = root.AddComponent<BattleSceneAmmo>();
        ammo.ModuleMove = root.AddComponent<BattleSceneMoveDirectionRayCast>();
        ammo.Bullet = bullet;
        ammo.LifeTime = AmmoLifeTime;
        AddTrail(root, ammo, look.Trail, look.Core.WithAlpha(0.85f));
        // Records compare by value, so a look with all the same fields as the rocket's would also
        // get the larger puff.
        AddPuff(root, ammo, look == _rocket ? 1.1f : 0.35f);
        root.AddComponent<BattleSceneAmmoAudioEffect>().AudioId = look.HitSound;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The trail tapers to zero width and zero alpha, so it thins and fades out instead of ending
    /// in a hard edge.
    /// </summary>
    private static void AddTrail(GameObject root, BattleSceneAmmo ammo, float width, Color color)
    {
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = TrailSeconds;
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0f);
        var keeper = root.AddComponent<BattleSceneAmmoTrailRender>();
        keeper.Ammo = ammo;
        keeper.Trail = trail;
    }

    /// <summary>
    /// Makes the puff a child of the root, not of "bullet", so it does not depend on the visible
    /// body being active.
    /// </summary>
    private static void AddPuff(GameObject root, BattleSceneAmmo ammo, float size)
    {
        var puff = new GameObject(root.Runtime, "hit", root.Transform);
        puff.Layer = root.Layer;
        // Created directly instead of through Part, which would also set a position; layer, queue
        // and scale are therefore set by hand.
        var mesh = MeshRenderer.Create(puff, PrimitiveType.Sphere, _puff, ShadingMode.Unlit);
        mesh.Material.Queue = RenderQueue.Transparent;
        puff.Transform.LocalScale = new Vector3(size, size, size);
        var hit = root.AddComponent<BattleSceneAmmoHitEffect>();
        hit.Ammo = ammo;
        hit.Effect = puff;
    }

    /// <summary>
    /// Physics moves the shell once it is active, so the body is set up and handed to the item
    /// component before activation.
    /// </summary>
    private static GameObject BuildShell(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, "shell", parent);
        root.SetActive(false);
        Part(root, "case", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), _brass);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = true;
        body.Mass = 0.05f;
        // Shells are looks only: they touch nothing.
        body.DetectCollisions = false;
        var item = root.AddComponent<BattleSceneWeaponShotShellItem>();
        item.Rigid = body;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Adds one primitive as a child, placed and scaled relative to the parent and on the parent's
    /// layer at the time of the call.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform);
        go.Layer = parent.Layer;
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        // Translucent colours are drawn unlit: a glow with alpha 0.4 gets Unlit, a colour with
        // alpha 1 gets Lit. The limit just under 1 leaves room for rounding.
        return MeshRenderer.Create(go, type, color, color.A < 0.999f ? ShadingMode.Unlit : ShadingMode.Lit);
    }
}
