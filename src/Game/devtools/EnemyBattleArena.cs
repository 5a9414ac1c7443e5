using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The movement level filled with shipped enemies, every plain and special row in turn, spread over
/// the three floors and the air, chasing an invincible gunner who shoots back; every shooter fires as soon
/// as its weapon is ready, faster and in bigger volleys than the shipped rows, holding fire while the
/// arena's share of shots is in flight (<see cref="ArenaFireRate"/>). The enemies are invincible too,
/// and the units their spawners make go back to the pool when they die, so the fight holds its size
/// as long as it is stepped. The bench sandbox and the battle benchmark run it.
/// </summary>
public sealed class EnemyBattleArena
{
    private static readonly int[] _floors = [1, 6, 11];

    private readonly List<BattleSceneUnit> _enemies;
    private readonly ArenaFireRate _fireRate;
    private DamageModuleHandlerTrigger? _playerTarget;

    private EnemyBattleArena(MovementLevel level, BattleSceneUnitPlayer? player, List<BattleSceneUnit> enemies, ArenaFireRate fireRate)
    {
        Level = level;
        Player = player;
        _enemies = enemies;
        _fireRate = fireRate;
    }

    public MovementLevel Level { get; }

    public BattleSceneUnitPlayer? Player { get; }

    public IReadOnlyList<BattleSceneUnit> Enemies => _enemies;

    /// <summary>Builds the level, the gunner and <paramref name="count"/> enemies in the current scene.</summary>
    public static EnemyBattleArena Build(GameRuntime runtime, int count)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var level = MovementLevel.Build(runtime);
        UnitTemplates.Register(runtime);
        var factory = level.Controller.UnitsFactory!;
        BattleSceneUnitPlayer? player = null;
        if (UnitProvider.Instance.GetItem("unit_player_1") is { } playerData
            && factory.InstantUnit(playerData, level.Cell(12, 1).Position, null) is BattleSceneUnitPlayer made)
        {
            player = made;
            player.SetTeam(0);
            if (player.Weapon is null)
            {
                player.SetWeapon("item_weapon_pistol");
                player.Weapon?.Initialize();
            }
            player.SetState(UnitStateType.IsInvincible, true, true);
        }
        var rows = Interleaved(EnemiesSandbox.EnemyRows().ToList());
        var enemies = new List<BattleSceneUnit>(count);
        // About 3 in 10 of the enemies shoot, and their shots often end on the floor under the
        // gunner: volleys of six every 0.15 s fire more than the share at 10 and 40, which the arena then holds.
        var fireRate = new ArenaFireRate(0.05f, 0.1f, 6);
        for (var i = 0; i < count && rows.Count > 0; i++)
        {
            var row = rows[i % rows.Count];
            var (x, y) = Place(i, row.MoveType == UnitMoveType.Fly);
            if (factory.InstantUnit(row, level.Cell(x, y).Position, null) is not { } unit)
                continue;
            unit.SetTeam(1);
            unit.SetState(UnitStateType.IsInvincible, true, true);
            fireRate.Apply(unit.Weapon);
            enemies.Add(unit);
        }
        // The units the spawners make do die: back to the pool, as the level's spawner does, or dead
        // bodies would pile up on the field and the frame would grow the longer the arena runs.
        level.Controller.Subscribe<BattleSceneUnitDeathEvent>(e =>
        {
            if (e.Unit is BattleSceneUnit unit and not BattleSceneUnitPlayer)
                factory.ToPool(unit);
        });
        var arena = new EnemyBattleArena(level, player, enemies, fireRate);
        arena._playerTarget = player?.GetModule<BattleSceneUnitDamageModuleHandler>(false, false)?.GetFirst();
        runtime.AddSystem(FramePhase.AfterInput, arena.Fire);
        runtime.AddSystem(FramePhase.AfterLateUpdate, fireRate.Release);
        return arena;
    }

    // Shooters fire whenever their weapon is ready, wherever they are, so the air stays full of shots,
    // up to the arena's share; past it their own attacks are held too.
    private void Fire()
    {
        if (_playerTarget is not { } target || !EngineObject.IsAlive(target))
            return;
        var budget = ArenaFireRate.Budget(target.Runtime, _enemies);
        var start = _fireRate.Turn(_enemies.Count);
        for (var k = 0; k < _enemies.Count; k++)
        {
            var enemy = _enemies[(start + k) % _enemies.Count];
            if (enemy.GameObject.ActiveSelf)
                _fireRate.FireOrHold(enemy.Weapon, target.Position, target, ref budget);
        }
    }

    // Shooters spread evenly through the roster, so the first 10 hold the same share of them as the first 100.
    private static List<Static.Unit> Interleaved(List<Static.Unit> rows)
    {
        bool Shoots(Static.Unit row) => row.Weapon.Length > 0 && WeaponProvider.Instance.GetItem(row.Weapon[0]) is { WeaponType: WeaponType.Range };
        var shooters = rows.Where(Shoots).ToList();
        var others = rows.Where(r => !Shoots(r)).ToList();
        return shooters.Select((r, i) => (Row: r, Key: (i + 0.5) / shooters.Count))
            .Concat(others.Select((r, i) => (Row: r, Key: (i + 0.5) / others.Count)))
            .OrderBy(p => p.Key)
            .Select(p => p.Row)
            .ToList();
    }

    // Walkers stand on a floor where it has ground (the middle floor's gap and the top floor's missing left half skipped); fliers hang two cells above one.
    private static (int X, int Y) Place(int i, bool flies)
    {
        var floor = _floors[i % _floors.Length];
        var x = 1 + i * 7 % (MovementLevel.Width - 2);
        if (floor == 6 && MovementLevel.GapColumns.Contains(x))
            x = 13;
        if (floor == 11 && x < 14)
            x += 10;
        return (x, flies ? floor + 2 : floor);
    }
}
