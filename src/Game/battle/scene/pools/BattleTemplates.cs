/*
 * Puts the builder of the default projectile into the runtime's resources, then hands the same
 * runtime to the combat, effect, weapon-kind and unit templates. Templates are looked up by path,
 * so Register has to run before a built-in one is asked for. The builder returns a finished,
 * active object under the parent it is given.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The battle's built-in object templates, registered once per runtime when a battle begins.</summary>
public static class BattleTemplates
{
    public const string AmmoFolder = "Prefabs/BattleScene/ammo/";
    public const string DefaultAmmoPath = AmmoFolder + BattleSceneAmmoFactory.DefaultAmmo;

    private static readonly Color _coreColor = new(1f, 0.97f, 0.78f);
    private static readonly Color _glowColor = new(1f, 0.85f, 0.45f, 0.3f);

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!runtime.Resources.HasTemplate(DefaultAmmoPath))
            runtime.Resources.RegisterTemplate(DefaultAmmoPath, BuildDefaultAmmo);
        CombatTemplates.Register(runtime);
        EffectTemplates.Register(runtime);
        WeaponKindTemplates.Register(runtime);
        UnitTemplates.Register(runtime);
    }

    /// <summary>
    /// The projectile of weapons without their own: a small bright capsule lying along its flight
    /// (local x), inside a larger faint one that reads as glow, on the ammo layer.
    /// </summary>
    private static GameObject BuildDefaultAmmo(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, BattleSceneAmmoFactory.DefaultAmmo, parent);
        // Kept inactive until the parts and fields below are set, so no half-built projectile is
        // ever active.
        root.SetActive(false);
        root.Layer = Layers.Ammo;

        var bullet = new GameObject(runtime, "bullet", root.Transform);
        bullet.Layer = Layers.Ammo;

        var core = new GameObject(runtime, "core", bullet.Transform);
        core.Layer = Layers.Ammo;
        // A quarter turn about z lays the capsule's long y axis along x, so the y scale below sets
        // its length in flight.
        core.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        core.Transform.LocalScale = new Vector3(0.12f, 0.2f, 0.12f);
        MeshRenderer.Create(core, PrimitiveType.Capsule, _coreColor, ShadingMode.Unlit);

        var glow = new GameObject(runtime, "glow", bullet.Transform);
        glow.Layer = Layers.Ammo;
        glow.Transform.LocalRotation = core.Transform.LocalRotation;
        // Twice as wide as the core (0.24 to 0.12) and half as long again (0.3 to 0.2), so it
        // shows all round it.
        glow.Transform.LocalScale = new Vector3(0.24f, 0.3f, 0.24f);
        var halo = MeshRenderer.Create(glow, PrimitiveType.Capsule, _glowColor, ShadingMode.Unlit);
        halo.Material.Queue = RenderQueue.Transparent;

        var ammo = root.AddComponent<BattleSceneAmmo>();
        // The mover and the bullet are set before DecorateAmmo, which is handed the ammo with both
        // in place.
        ammo.ModuleMove = root.AddComponent<BattleSceneMoveDirectionRayCast>();
        ammo.Bullet = bullet;
        CombatTemplates.DecorateAmmo(root, ammo);
        root.SetActive(true);
        return root;
    }
}
