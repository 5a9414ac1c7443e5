/*
 * Builds the battle objects of five weapons from primitives, lines and particles. Register puts
 * one builder per id into the runtime's resources, and a builder runs when its template is
 * instantiated. The four guns share a path: Gun makes the inactive root with body and muzzle, the
 * builder adds the weapon component and its visuals, and Finish sets sound and use point and
 * activates the root. The saw has no barrel, so it does the same steps itself.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The templates of the weapons that fire no projectiles: the laser's hot-pink beam, the lightning
/// gun's cyan bolt, the railgun's white rail, the flamethrower's orange stream and the droid's toothed
/// grey saw. Registered once per runtime when a battle begins.
/// </summary>
public static class WeaponKindTemplates
{
    /// <summary>
    /// Each id is both the last part of the template path and the name of the built root object.
    /// </summary>
    public const string Laser = "item_weapon_laser";
    public const string LightningGun = "item_weapon_lightning_gun";
    public const string Railgun = "item_weapon_railgun";
    public const string Flamethrower = "item_weapon_flamethrower";
    public const string DroidSaw = "weapon_droid_saw";

    private static readonly Color _gunmetal = new(0.29f, 0.32f, 0.36f);
    private static readonly Color _outline = new(0.06f, 0.06f, 0.08f);
    private static readonly Color _pink = new(1f, 0.25f, 0.7f);
    private static readonly Color _cyan = new(0.3f, 0.95f, 1f);
    private static readonly Color _white = new(0.97f, 0.98f, 1f);
    private static readonly Color _flame = new(1f, 0.55f, 0.12f, 0.9f);
    private static readonly Color _sawGrey = new(0.62f, 0.64f, 0.68f);

    private static readonly (string Id, Func<GameRuntime, Transform?, GameObject> Build)[] _templates =
    [
        (Laser, BuildLaser),
        (LightningGun, BuildLightningGun),
        (Railgun, BuildRailgun),
        (Flamethrower, BuildFlamethrower),
        (DroidSaw, BuildSaw),
    ];

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var (id, build) in _templates)
        {
            var path = WeaponProvider.BattleTemplateFolder + id;
            // A path that already has a template is left alone, so calling Register again on the
            // same runtime adds nothing, and a template registered earlier under that path wins.
            if (!runtime.Resources.HasTemplate(path))
                runtime.Resources.RegisterTemplate(path, build);
        }
    }

    private static GameObject BuildLaser(GameRuntime runtime, Transform? parent)
    {
        var (root, muzzle) = Gun(runtime, parent, Laser, 0.9f, _pink);
        var weapon = root.AddComponent<BattleSceneWeaponBeam>();
        var beam = new GameObject(runtime, "beam", root.Transform);
        // The beam starts flat, and its Z scale is its length. The parts span 0 to 1 along Z and
        // the tip sits at 1, so a Z scale of 3 stretches them to 3 and carries the tip to 3 as
        // well.
        beam.Transform.LocalScale = new Vector3(1f, 1f, 0f);
        Part(beam, "core", PrimitiveType.Cube, new Vector3(0f, 0f, 0.5f), new Vector3(0.1f, 0.1f, 1f), _pink, ShadingMode.Unlit);
        var glow = Part(beam, "glow", PrimitiveType.Cube, new Vector3(0f, 0f, 0.5f), new Vector3(0.26f, 0.26f, 1f), _pink.WithAlpha(0.35f), ShadingMode.Unlit);
        // The glow is partly see-through, so it is drawn in the transparent queue.
        glow.Material.Queue = RenderQueue.Transparent;
        var tip = new GameObject(runtime, "tip", beam.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        weapon.Beam = beam;
        weapon.CheckPoint = tip.Transform;
        return Finish(root, weapon, muzzle, SoundSet.ShotEnergy);
    }

    private static GameObject BuildLightningGun(GameRuntime runtime, Transform? parent)
    {
        var (root, muzzle) = Gun(runtime, parent, LightningGun, 0.8f, _cyan);
        var weapon = root.AddComponent<BattleSceneWeaponLineRender>();
        weapon.LineRenderCover = EffectLooks.Line(root, "bolt_cover", Color.White.WithAlpha(0.6f), 0.26f, Color.White.WithAlpha(0f));
        weapon.LineRenderMain = EffectLooks.Line(root, "bolt", _cyan, 0.1f, _cyan.WithAlpha(0f));
        // Replaces the class default of 5: inner points of the bolt stray at most 0.35 on each
        // axis.
        weapon.Magnitude = 0.35f;
        weapon.FadeTime = 0.3f;
        return Finish(root, weapon, muzzle, SoundSet.ShotEnergy);
    }

    private static GameObject BuildRailgun(GameRuntime runtime, Transform? parent)
    {
        var (root, muzzle) = Gun(runtime, parent, Railgun, 1.2f, _white);
        var weapon = root.AddComponent<BattleSceneWeaponLineRenderStraight>();
        // The cover is three times as wide as the rail and half transparent, which gives the thin
        // white line a soft edge.
        weapon.LineRenderCover = Line(root, "rail_cover", new Color(0.75f, 0.85f, 1f, 0.5f), 0.24f);
        weapon.LineRenderMain = Line(root, "rail", _white, 0.08f);
        weapon.FadeTime = 0.25f;
        return Finish(root, weapon, muzzle, SoundSet.ShotHeavy);
    }

    // The stream leaves the nozzle along the barrel and lives in the world, so it trails as the gun turns.
    private static GameObject BuildFlamethrower(GameRuntime runtime, Transform? parent)
    {
        // The stream's colour has an alpha of 0.9; the coil on the gun takes the same colour made
        // opaque.
        var (root, muzzle) = Gun(runtime, parent, Flamethrower, 0.85f, _flame.WithAlpha(1f));
        var weapon = root.AddComponent<BattleSceneWeaponParticleCollider>();
        var nozzle = new GameObject(runtime, "stream", muzzle);
        // A quarter turn about Y takes local +Z to +X, the direction in which Gun lays the barrel.
        nozzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var stream = nozzle.AddComponent<ParticleSystem>();
        // The stream must stay silent until a use: the weapon starts it in OnStartUse and ends it
        // by switching Loop off. Lifetime and speed are not set here because the weapon takes them
        // from its data in OnInitialize.
        stream.PlayOnAwake = false;
        stream.Loop = false;
        stream.Duration = 0.5f;
        stream.RateOverTime = 45f;
        stream.SimulationSpace = ParticleSimulationSpace.World;
        stream.StartColor = _flame;
        stream.StartSize = new FloatRange(0.25f, 0.5f);
        stream.Shape = ParticleShape.Cone(10f, 0.05f);
        stream.GravityModifier = -0.01f;
        stream.ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, new Color(0.9f, 0.35f, 0.2f, 0f)));
        stream.Collision.Enabled = true;
        stream.Collision.CollidesWith = Layers.Mask(Layers.WallSolid);
        // A particle loses its whole lifetime on touching a wall, so flames do not bounce or slide
        // on.
        stream.Collision.LifetimeLoss = 1f;
        // Hit boxes are triggers and would not show up as collisions, so they are reported through
        // this second module.
        stream.Trigger.Enabled = true;
        stream.Trigger.CollidesWith = Layers.Mask(Layers.DamageTrigger);
        stream.Trigger.Radius = 0.15f;
        // The particle system sits on the nozzle but the weapon on the root, so the messages have
        // to be sent there.
        nozzle.AddComponent<ParticleSystemCollisionTranslator>().TranslateObject = root;
        weapon.Particles = stream;
        return Finish(root, weapon, muzzle, SoundSet.ItemWeaponFlamethrower);
    }

    // A grey disc with teeth round its rim, facing the camera and spinning.
    private static GameObject BuildSaw(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, DroidSaw, parent);
        root.SetActive(false);
        var saw = new GameObject(runtime, "saw", root.Transform);
        saw.Transform.LocalPosition = new Vector3(0.35f, 0f, -0.1f);
        var disc = Part(saw, "disc", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.04f, 0.6f), _sawGrey, ShadingMode.Lit);
        // A quarter turn about X lays the cylinder's axis along Z, so its flat face looks along Z;
        // the hub copies the same turn.
        disc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Part(saw, "hub", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.06f, 0.16f), _gunmetal, ShadingMode.Lit)
            .Transform.LocalRotation = disc.Transform.LocalRotation;
        for (var i = 0; i < 10; i++)
        {
            // Ten teeth stand 36 degrees apart at radius 0.32: tooth 0 is at (0.32, 0) and tooth 1
            // at about (0.26, 0.19).
            var angle = i * MathF.PI * 2f / 10f;
            var tooth = Part(saw, "tooth", PrimitiveType.Cube, new Vector3(MathF.Cos(angle) * 0.32f, MathF.Sin(angle) * 0.32f, 0f), new Vector3(0.1f, 0.1f, 0.04f), _sawGrey, ShadingMode.Lit);
            // The extra 45 degrees point a corner of each cube outward instead of a flat side.
            tooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + MathF.PI / 4f);
        }
        var outline = saw.AddComponent<MeshOutline>();
        outline.Color = _outline;
        outline.Width = 2f;
        saw.AddComponent<Rotator>().Set(new Vector3(0f, 0f, -360f));
        var weapon = root.AddComponent<BattleSceneWeaponDroneSaw>();
        weapon.ShotAudio = [SoundSet.Saw];
        // The use point is the saw's own centre, 0.35 in front of the root, and spinning about Z
        // does not move it.
        weapon.UsePoints = [saw.Transform];
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The barrel runs from the root along +X, and all else scales with its length: at 0.9 it is
    /// centred at 0.45, the coil spans 0.315 to 0.765 and the muzzle stands at 0.95, just clear of
    /// the end. The root comes back inactive, so the builder must end with Finish.
    /// </summary>
    private static (GameObject Root, Transform Muzzle) Gun(GameRuntime runtime, Transform? parent, string id, float length, Color accent)
    {
        var root = new GameObject(runtime, id, parent);
        root.SetActive(false);
        var body = new GameObject(runtime, "body", root.Transform);
        Part(body, "barrel", PrimitiveType.Cube, new Vector3(length * 0.5f, 0f, 0f), new Vector3(length, 0.2f, 0.2f), _gunmetal, ShadingMode.Lit);
        Part(body, "grip", PrimitiveType.Cube, new Vector3(0.08f, -0.2f, 0f), new Vector3(0.16f, 0.3f, 0.18f), _gunmetal, ShadingMode.Lit);
        Part(body, "coil", PrimitiveType.Cube, new Vector3(length * 0.6f, 0.1f, 0f), new Vector3(length * 0.5f, 0.06f, 0.22f), accent, ShadingMode.Unlit);
        var outline = body.AddComponent<MeshOutline>();
        outline.Color = _outline;
        outline.Width = 2f;
        var muzzle = new GameObject(runtime, "muzzle", body.Transform);
        muzzle.Transform.LocalPosition = new Vector3(length + 0.05f, 0f, 0f);
        return (root, muzzle.Transform);
    }

    /// <summary>
    /// Activation comes last, after the builder has wired the weapon's fields and after sound and
    /// use point are set here.
    /// </summary>
    private static GameObject Finish(GameObject root, BattleSceneWeapon weapon, Transform muzzle, string sound)
    {
        weapon.ShotAudio = [sound];
        weapon.UsePoints = [muzzle];
        root.SetActive(true);
        return root;
    }

    private static LineRenderer Line(GameObject parent, string name, Color color, float width)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform);
        var line = go.AddComponent<LineRenderer>();
        // The weapon passes world positions, which would be moved a second time if the line took
        // them as local to the gun.
        line.UseWorldSpace = true;
        line.StartWidth = width;
        line.EndWidth = width;
        line.StartColor = color;
        line.EndColor = color;
        // With no points the line stays invisible until the first shot sets some.
        line.PositionCount = 0;
        return line;
    }

    /// <summary>
    /// Position and scale are local, so the part follows its parent's turn and stretch, as the
    /// laser beam and the saw rely on.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color, ShadingMode shading)
    {
        var go = new GameObject(parent.Runtime, name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return MeshRenderer.Create(go, type, color, shading);
    }
}
