/*
 * Spawns one unit for each enemy row that can be made, lets them fight an invincible player, then
 * kills the survivors and counts what came back. Build does the spawning and subscribes to deaths,
 * and its handler counts each death and pools the unit. A ticker component calls Tick every frame,
 * which deals the killing blow once the fight time is up. Summary only reads the counters, so the
 * run itself has to outlast the fight.
 */
using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Every plain and special enemy row on the movement level against an invincible gunner: each spawns, is
/// checked in its first AI state, fights for ten seconds, is killed, and must come back to its pool.
/// </summary>
public sealed class EnemiesSandbox : Sandbox
{
    public const float FightSeconds = 10f;

    private readonly List<BattleSceneUnit> _units = [];
    private MovementLevel? _level;
    private GameRuntime? _runtime;
    private double _spawnedAt;
    private bool _killed;

    public int Rows => _units.Count;

    /// <summary>Units that started in the first state their AI record lists.</summary>
    public int States { get; private set; }

    public int Deaths { get; private set; }

    /// <summary>
    /// A pooled unit still exists but is switched off; a destroyed one does not count.
    /// </summary>
    public int Pooled => _units.Count(u => EngineObject.IsAlive(u) && !u.GameObject.ActiveSelf);

    /// <summary>
    /// The "or" belongs to the type pattern, so worms are left out of both the normal and the
    /// special rows.
    /// </summary>
    public static IEnumerable<Static.Unit> EnemyRows() =>
        UnitProvider.Instance.ItemList.Where(r => r.Type is UnitType.Normal or UnitType.Special && r.Class != UnitClassType.Worm);

    public override void Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _level = MovementLevel.Build(runtime);
        MovementLevel.AddCamera(runtime);
        UnitTemplates.Register(runtime);
        var controller = _level.Controller;
        var factory = controller.UnitsFactory!;
        // Subscribed before anything spawns, so no death can be missed.
        controller.Subscribe<BattleSceneUnitDeathEvent>(e =>
        {
            Deaths++;
            factory.ToPool((BattleSceneUnit)e.Unit);
        });
        if (UnitProvider.Instance.GetItem("unit_player_1") is { } playerData
            && factory.InstantUnit(playerData, _level.Cell(2, 1).Position, null) is BattleSceneUnitPlayer player)
        {
            player.SetTeam(0);
            if (player.Weapon is null)
            {
                player.SetWeapon("item_weapon_pistol");
                player.Weapon?.Initialize();
            }
            player.SetState(UnitStateType.IsInvincible, true, true);
        }
        // Enemies fill columns 4 to Width - 2 and then start again at 4, sharing cells when there
        // are more rows than columns. A row that yields no unit uses up no column and is not
        // counted in Rows.
        var x = 4;
        foreach (var row in EnemyRows())
        {
            var y = row.MoveType == UnitMoveType.Fly ? 3 : 1;
            if (factory.InstantUnit(row, _level.Cell(x, y).Position, null) is not { } unit)
                continue;
            unit.SetTeam(1);
            _units.Add(unit);
            // Compared straight after the spawn, before a later frame can move the state machine
            // on.
            var first = AiProvider.Instance.GetItem(row.Ai)?.States.FirstOrDefault();
            if (unit.GetModule<BattleSceneUnitModuleAiStateMachine>(false, false)?.CurrentState?.StateType == first)
                States++;
            x = x >= MovementLevel.Width - 2 ? 4 : x + 1;
        }
        _spawnedAt = runtime.Clock.Time;
        var ticker = new GameObject(runtime, "enemies_sandbox_clock").AddComponent<SandboxTicker>();
        ticker.OnFrame = Tick;
    }

    public override string Summary(HeadlessHost host) =>
        string.Create(CultureInfo.InvariantCulture, $"enemies sandbox: rows {Rows}, states {States}, deaths {Deaths}, pooled {Pooled}, exceptions {Log?.Exceptions ?? 0}");

    private void Tick()
    {
        if (_killed || _runtime is null || _runtime.Clock.Time - _spawnedAt < FightSeconds)
            return;
        // Makes the kill happen once, though Tick keeps being called.
        _killed = true;
        foreach (var unit in _units)
            if (EngineObject.IsAlive(unit) && !unit.GetState(UnitStateType.IsDead))
                unit.TakeDamage(unit.MaxHealth * 10, true);
    }

    /// <summary>Calls the sandbox once per frame.</summary>
    private sealed class SandboxTicker : Component
    {
        public Action? OnFrame;

        protected override void Update() => OnFrame?.Invoke();
    }
}
