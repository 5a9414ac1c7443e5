using System.Globalization;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The combat sandbox: a pistol firing at the dummy behind the solid wall, a shotgun and a rocket
/// launcher at the one behind the plain wall, every weapon firing as soon as it is ready. Counts
/// the shots, the hits on units and the damage they dealt.
/// </summary>
public sealed class CombatSandbox : Sandbox
{
    public const float DummyHealth = 1_000_000f;
    public const int SettleFrames = 600;

    private readonly List<(BattleSceneWeapon Weapon, CombatDummy Target)> _guns = [];
    private GameRuntime? _runtime;

    public CombatArena? Arena { get; private set; }

    public int Shots { get; private set; }

    public int Hits { get; private set; }

    public long Damage { get; private set; }

    /// <summary>False stops the weapons (they finish what is in flight).</summary>
    public bool Firing { get; set; } = true;

    public override void Build(GameRuntime runtime)
    {
        _runtime = runtime;
        var arena = Arena = CombatArena.Build(runtime, DummyHealth);
        arena.AddCamera();
        var floor = CombatArena.LowerLane - 1f;
        Block(runtime, new Vector3(-3.2f, CombatArena.UpperLane - 1.25f, 0f));
        Arm(arena, "pistol", new Vector3(-3.4f, CombatArena.UpperLane - 1f, 0f), "item_weapon_pistol", new Color(0.35f, 0.55f, 0.85f), arena.Sheltered);
        Arm(arena, "shotgun", new Vector3(-3.4f, floor, 0f), "item_weapon_shotgun", new Color(0.4f, 0.7f, 0.5f), arena.Exposed);
        Arm(arena, "rocket", new Vector3(-2.4f, floor, 0f), "item_weapon_rocket_launcher", new Color(0.75f, 0.65f, 0.35f), arena.Exposed);
        foreach (var dummy in new[] { arena.Sheltered, arena.Exposed })
            dummy.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.OnTakeDamage += d => Damage += d;
        runtime.AddSystem(FramePhase.AfterInput, Fire);
    }

    private static void Block(GameRuntime runtime, Vector3 position)
    {
        var ledge = new GameObject(runtime, "ledge_left");
        ledge.Transform.Position = position;
        ledge.Transform.LocalScale = new Vector3(2.6f, 0.5f, 2f);
        MeshRenderer.Create(ledge, PrimitiveType.Cube, new Color(0.24f, 0.27f, 0.3f));
    }

    private void Arm(CombatArena arena, string name, Vector3 position, string weaponId, Color color, CombatDummy target)
    {
        var (_, weapon) = arena.Shooter(name, position, weaponId, color);
        weapon.OnUseEvent += _ => Shots++;
        weapon.OnHitTargetEvent += _ => Hits++;
        _guns.Add((weapon, target));
    }

    private void Fire()
    {
        if (!Firing)
            return;
        foreach (var (weapon, target) in _guns)
            if (EngineObject.IsAlive(weapon) && weapon.IsReady)
                weapon.StartUse(target.HitBox.Position, target.HitBox);
    }

    /// <summary>Projectiles parked in their pools and those still out.</summary>
    public (int Parked, int Live) Projectiles()
    {
        var parked = 0;
        var live = 0;
        foreach (var ammo in _runtime!.FindObjectsOfType<BattleSceneAmmo>(true))
        {
            if (ammo.GameObject.ActiveInHierarchy)
                live++;
            else
                parked++;
        }
        return (parked, live);
    }

    /// <summary>Stops firing, lets what is in flight land or fade, then reports.</summary>
    public override string Summary(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Firing = false;
        for (var i = 0; i < SettleFrames && Projectiles().Live > 0; i++)
            host.Step();
        var (parked, live) = Projectiles();
        return string.Create(CultureInfo.InvariantCulture, $"combat sandbox: shots {Shots}, hits {Hits}, damage {Damage}, parked {parked}, live {live}");
    }
}
