using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One headless frame of a battle of 10, 40 and 100 units, two teams facing each other across an
/// open floor, each unit firing its pistol at a unit of the other team through <c>StartUse</c> as
/// soon as it is ready (about 150 projectiles in flight at 40), against the empty engine frame in the
/// same run; and one spawn, kill and pool cycle of a unit. Goal: under 2 ms a frame at 40, growing
/// linearly, and no allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class UnitBattleBenchmark
{
    private const string UnitId = "bench_unit";

    private readonly List<string> _folders = [];
    private HeadlessHost _empty = null!;
    private HeadlessHost _ten = null!;
    private HeadlessHost _forty = null!;
    private HeadlessHost _hundred = null!;
    private HeadlessHost _cycleHost = null!;
    private IBattleSceneUnitFactory _factory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewHost();
        _empty.Step(10);
        _ten = Battle(10);
        _forty = Battle(40);
        _hundred = Battle(100);
        _cycleHost = NewHost();
        var (controller, _) = Field(_cycleHost.Runtime);
        _factory = controller.UnitsFactory!;
        controller.Subscribe<BattleSceneUnitDeathEvent>(e => _factory.ToPool((BattleSceneUnit)e.Unit));
        SpawnDiePool();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var host in new[] { _empty, _ten, _forty, _hundred, _cycleHost })
            host.Dispose();
        foreach (var folder in _folders)
            BenchFolders.Delete(folder);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step();

    [Benchmark]
    public void Units10() => _ten.Step();

    [Benchmark]
    public void Units40() => _forty.Step();

    [Benchmark]
    public void Units100() => _hundred.Step();

    /// <summary>
    /// A unit out of its pool (with a new weapon: the old one went with its owner's death), killed,
    /// removed at once and pooled again, and the frame that carries out the deferred destroys.
    /// </summary>
    [Benchmark]
    public void SpawnDiePool()
    {
        var unit = _factory.InstantUnit(UnitId, new Vector3(0f, 0f, 0f), null)!;
        unit.TakeDamage(unit.MaxHealth + 1, false);
        unit.DestroyItemSelf();
        _cycleHost.Step();
    }

    private HeadlessHost NewHost()
    {
        var folder = BenchFolders.New();
        _folders.Add(folder);
        return BenchFolders.Host(folder);
    }

    /// <summary>A floor, the battle controller and the bench unit's row (a zombie body with a pistol, no abilities).</summary>
    private static (BattleSceneController Controller, GameObject Floor) Field(GameRuntime runtime)
    {
        if (UnitProvider.Instance.GetItem(UnitId) is null)
        {
            UnitProvider.Instance.ItemList.Add(new Duskwater.Ironvale.Static.Unit
            {
                Id = UnitId,
                Model = "unit_zombie_walker_1",
                Type = UnitType.Normal,
                Health = 1_000_000_000,
                AvailableStates = [true, false, false, false],
                Weapon = ["item_weapon_pistol"],
            });
        }
        var controller = new GameObject(runtime, "BattleSceneController").AddComponent<BattleSceneController>();
        var floor = new GameObject(runtime, "floor") { Layer = Layers.WallSolid };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(80f, 1f, 2f);
        floor.AddComponent<BoxCollider>();
        return (controller, floor);
    }

    private HeadlessHost Battle(int count)
    {
        var host = NewHost();
        var runtime = host.Runtime;
        var (controller, _) = Field(runtime);
        var units = new BattleSceneUnit[count];
        var targets = new DamageModuleHandlerTrigger[count];
        for (var i = 0; i < count; i++)
        {
            var team = i % 2;
            // Two ranks per side, wide apart, so every shot crosses the field.
            var x = (team == 0 ? -12f : 12f) + (i / 2 % 25) * (team == 0 ? -0.6f : 0.6f);
            var y = i / 50 * 2.2f;
            var unit = controller.UnitsFactory!.InstantUnit(UnitId, new Vector3(x, y, 0f), null)!;
            unit.SetTeam(team);
            unit.Rotate(new Vector3(0f, team == 0 ? 90f : 270f, 0f), false);
            units[i] = unit;
        }
        for (var i = 0; i < count; i++)
            targets[i] = units[(i + 1) % count].GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.GetFirst()!;
        runtime.AddSystem(FramePhase.AfterInput, () =>
        {
            for (var i = 0; i < units.Length; i++)
            {
                var weapon = units[i].Weapon;
                if (weapon is not null && weapon.IsReady)
                    weapon.StartUse(targets[i].Position, targets[i]);
            }
        });
        host.Step(180);
        return host;
    }
}
