using BenchmarkDotNet.Attributes;
using Duskwater.Engine;
using Duskwater.Ironvale;

namespace Duskwater.Benchmarks;

/// <summary>
/// One headless frame of the movement level with 10, 40 and 100 walkers that path toward the player's
/// unit (a new request per walker every second, searched on the thread pool) and fire pistols at it
/// while it runs back and forth under a scripted stick, firing back by itself; against the empty engine
/// frame in the same run; their pistols fire volleys, faster than the shipped one, up to the arena's share
/// of shots in flight (<see cref="ArenaFireRate"/>).
/// Goal: under 2 ms a frame at 40 (about 150 projectiles in flight), growing
/// linearly, and no allocation per path step (the steps reuse one tween per walker). The same 40 and
/// 100 walkers split into levels of at most 40, one frame of each, show what the larger level adds by
/// its size alone: levels whose walkers do not meet cost no less.
/// </summary>
[MemoryDiagnoser]
public class MovementBattleBenchmark
{
    private const string WalkerId = "bench_walker";

    private static readonly (int X, int Y)[] _cells = [(3, 1), (9, 1), (13, 1), (17, 1), (23, 1), (2, 6), (5, 6), (14, 6), (18, 6), (22, 6), (14, 11), (17, 11), (22, 11)];

    private readonly BenchHosts _hosts = new();
    private HeadlessHost _empty = null!;
    private HeadlessHost _ten = null!;
    private HeadlessHost _forty = null!;
    private HeadlessHost _hundred = null!;
    private HeadlessHost[] _fourTens = null!;
    private HeadlessHost[] _fortyFortyTwenty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = _hosts.New();
        _empty.Step(10);
        _ten = Battle(10);
        _forty = Battle(40);
        _hundred = Battle(100);
        _fourTens = [Battle(10), Battle(10), Battle(10), Battle(10)];
        _fortyFortyTwenty = [Battle(40), Battle(40), Battle(20)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchProjectiles.ReportAfterRun([(_ten, "Walkers10", 10), (_forty, "Walkers40", 40), (_hundred, "Walkers100", 100)]);
        _hosts.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Step();

    [Benchmark]
    public void Walkers10() => _ten.Step();

    [Benchmark]
    public void Walkers40() => _forty.Step();

    [Benchmark]
    public void Walkers100() => _hundred.Step();

    [Benchmark]
    public void Walkers40InFourLevelsOf10() => BenchHosts.StepEach(_fourTens);

    [Benchmark]
    public void Walkers100InLevelsOf40And40And20() => BenchHosts.StepEach(_fortyFortyTwenty);

    private HeadlessHost Battle(int count)
    {
        var host = _hosts.New();
        var runtime = host.Runtime;
        GameContext.Of(runtime).FixedBattleSeed = BenchProjectiles.Seed;
        MovementLevel? level = null;
        runtime.Scenes.Register("bench_movement", _ => level = MovementLevel.Build(runtime));
        runtime.Scenes.LoadNow("bench_movement");
        UnitTemplates.Register(runtime);
        var stick = new ScriptedJoystick();
        var factory = level!.Controller.UnitsFactory!;
        var player = (BattleSceneUnitPlayer)factory.InstantUnit(UnitProvider.Instance.GetItem("unit_player_1")!, level.Cell(12, 1).Position, null)!;
        player.SetTeam(0);
        player.SetWeapon("item_weapon_pistol");
        player.Weapon!.Initialize();
        // Invincible rather than given a huge health: its numbered bar carries a mark per 300 points.
        player.SetState(UnitStateType.IsInvincible, true, true);
        // Each level's player its own stick: the battle's is one for the process.
        player.GetModule<BattleSceneUnitModuleMovementInput>(false, false)!.Joystick = stick;
        var playerBox = player.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)!.GetFirst()!;

        if (UnitProvider.Instance.GetItem(WalkerId) is null)
        {
            UnitProvider.Instance.ItemList.Add(new Duskwater.Ironvale.Static.Unit
            {
                Id = WalkerId,
                Model = "unit_zombie_walker_1",
                Type = UnitType.Normal,
                Class = UnitClassType.Humanoid,
                Category = UnitCategoryType.Zombie,
                Health = 1_000_000_000,
                MoveSpeed = 1.6f,
                JumpPower = 3f,
                MoveType = UnitMoveType.Walk,
                AvailableStates = [true, false, true, false],
                Weapon = ["item_weapon_pistol"],
            });
        }
        var walkers = new (BattleSceneUnit Unit, BattleSceneUnitModuleMovementGraph Move)[count];
        var shooters = new BattleSceneUnit[count];
        // Most walkers' shots end on a floor soon after the muzzle: volleys of five every 0.2 s keep
        // about 150 in flight at 40, where the shipped pistol kept about 11; at 100 the hold keeps the share.
        var fireRate = new ArenaFireRate(0.1f, 0.1f, 5);
        for (var i = 0; i < count; i++)
        {
            var (x, y) = _cells[i % _cells.Length];
            var unit = factory.InstantUnit(WalkerId, level.Cell(x, y).Position, null)!;
            unit.SetTeam(1);
            fireRate.Apply(unit.Weapon);
            var move = unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false)!;
            move.SetPathfinderSettings(new PathFinder.Settings(PathFinder.MoveType.Walk, 3f, true, 0, false));
            move.OnGetPathEvent += (path, _) =>
            {
                if (path.Count > 0)
                    move.Play();
            };
            walkers[i] = (unit, move);
            shooters[i] = unit;
        }
        fireRate.Reserve(level.Controller.AmmoFactory!, count);
        UnitBattleArena.ReserveHitParticles(level.Controller, shooters);
        var timers = new float[count];
        for (var i = 0; i < count; i++)
            timers[i] = i % 20 * 0.05f;
        runtime.AddSystem(FramePhase.AfterInput, () =>
        {
            var x = player.Transform.Position.X;
            if (x > 18f)
                stick.Set(-1f, 0f);
            else if (x < 8f || stick.Horizontal == 0f)
                stick.Set(1f, 0f);
            var goal = player.CurrentGraph;
            var grid = level.Builder.GraphsOriginal!;
            var dt = runtime.Clock.DeltaTime;
            var budget = ArenaFireRate.Budget(runtime, shooters);
            var start = fireRate.Turn(walkers.Length);
            for (var k = 0; k < walkers.Length; k++)
            {
                var i = (start + k) % walkers.Length;
                var (unit, move) = walkers[i];
                timers[i] -= dt;
                if (timers[i] <= 0f && goal is not null)
                {
                    timers[i] = 1f;
                    // Around the player, as attackers keep their reach, rather than all on its cell.
                    var column = Math.Clamp(goal.X + i % 9 - 4, 0, MovementLevel.Width - 1);
                    var near = grid[column, goal.Y];
                    move.SetDestination(near.IsFree && near.IsHorizontal ? near : goal);
                }
                fireRate.FireOrHold(unit.Weapon, playerBox.Position, playerBox, ref budget);
            }
        });
        runtime.AddSystem(FramePhase.AfterLateUpdate, fireRate.Release);
        // Long enough for every pooled projectile to have flown once and most walkers to have been pushed
        // back once (the first of each keeps what it grows), so what is measured after is the warm frame.
        host.Step(3000);
        BenchProjectiles.Report(host, $"Walkers{count}", count * BenchProjectiles.PerUnit);
        return host;
    }
}
