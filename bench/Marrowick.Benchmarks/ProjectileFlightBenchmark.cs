using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One headless frame of the combat arena with 10, 50 and 150 projectiles in flight (each moving,
/// casting its step against walls and hit boxes, and drawing its trail), against the empty engine
/// frame in the same run. Once warm a frame should allocate nothing, and the cost above the empty
/// frame should grow linearly (150 at most 18 times 10).
/// </summary>
[MemoryDiagnoser]
public class ProjectileFlightBenchmark
{
    private const string WeaponId = "bench_gun";

    private readonly BenchHosts _hosts = new();
    private HeadlessHost _empty = null!;
    private HeadlessHost _arena = null!;
    private HeadlessHost _ten = null!;
    private HeadlessHost _fifty = null!;
    private HeadlessHost _hundredFifty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = _hosts.New();
        _empty.Step(10);
        _arena = Arena(0);
        _ten = Arena(10);
        _fifty = Arena(50);
        _hundredFifty = Arena(150);
    }

    [GlobalCleanup]
    public void Cleanup() => _hosts.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step();

    /// <summary>The arena without projectiles: what the units, walls and battle cost on their own.</summary>
    [Benchmark]
    public void Projectiles0() => _arena.Step();

    [Benchmark]
    public void Projectiles10() => _ten.Step();

    [Benchmark]
    public void Projectiles50() => _fifty.Step();

    [Benchmark]
    public void Projectiles150() => _hundredFifty.Step();

    /// <summary>
    /// The arena with <paramref name="count"/> slow, long-lived projectiles fanned out into open
    /// space above it, so that none ends during the run.
    /// </summary>
    private HeadlessHost Arena(int count)
    {
        var host = _hosts.New();
        var runtime = host.Runtime;
        runtime.Resources.RegisterTemplate(BattleTemplates.AmmoFolder + WeaponId, BuildAmmo);
        WeaponProvider.Instance.ItemList.Add(new Duskwater.Ironvale.Static.Weapon
        {
            Id = WeaponId,
            WeaponType = WeaponType.Range,
            ShotTime = 0.1f,
            ShotCooldown = 0.5f,
            AmmoDamage = 10,
            AmmoCount = 1,
            AmmoSpeed = 0.5f,
            AmmoMoveType = ObjectMoveType.Direction,
        });
        var arena = CombatArena.Build(runtime, 1000f);
        var (_, weapon) = arena.Shooter("shooter", new Vector3(-3f, CombatArena.UpperLane + 3f, 0f), WeaponId, Color.White);
        var gun = (BattleSceneWeaponRange)weapon;
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.PI * (0.15f + 0.7f * i / count);
            gun.UseDirection(new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f), []);
        }
        host.Step(120);
        return host;
    }

    private static GameObject BuildAmmo(GameRuntime runtime, Transform? parent)
    {
        var root = new GameObject(runtime, WeaponId, parent);
        root.SetActive(false);
        root.Layer = Layers.Ammo;
        var bullet = new GameObject(runtime, "bullet", root.Transform);
        MeshRenderer.Create(bullet, PrimitiveType.Capsule, Color.White, ShadingMode.Unlit);
        var ammo = root.AddComponent<BattleSceneAmmo>();
        ammo.ModuleMove = root.AddComponent<BattleSceneMoveDirectionRayCast>();
        ammo.Bullet = bullet;
        ammo.LifeTime = float.MaxValue;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        var keeper = root.AddComponent<BattleSceneAmmoTrailRender>();
        keeper.Ammo = ammo;
        keeper.Trail = trail;
        root.SetActive(true);
        return root;
    }
}
