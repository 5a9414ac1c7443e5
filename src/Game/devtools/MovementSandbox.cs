using System.Globalization;
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The movement sandbox: the player's unit on the movement level, steered by a scripted stick (a wall
/// jump off the left wall, a walk with a jump over the solid wall, the ladder to the top floor) while it
/// fires by itself at walkers the sandbox sends after it along grid paths. In a window, pressing the
/// mouse takes the stick over: drag from the press point to steer. Counts climbs, shots and paths.
/// </summary>
public sealed class MovementSandbox : Sandbox
{
    public const int MaxWalkers = 5;
    public const float SpawnPeriod = 1.5f;
    public const float RepathPeriod = 1f;

    /// <summary>Pixels of drag for a full stick.</summary>
    public const float PointerRadius = 120f;

    private static readonly (int X, int Y)[] _spawnCells = [(3, 6), (22, 6), (15, 11), (11, 1), (23, 11)];

    private readonly ScriptedJoystick _stick = new();
    private readonly List<Walker> _walkers = [];
    private GameRuntime? _runtime;
    private Camera? _camera;
    private MovementLevel? _level;
    private Static.Unit? _walkerRecord;
    private Phase _phase = Phase.Settle;
    private float _phaseTime;
    private float _spawnTimer;
    private bool _wasClimbing;
    private bool _pointerSteers;
    private Vector2 _pressPoint;
    private int _nextSpawn;

    private enum Phase
    {
        Settle,
        WallJumpUp,
        WallJumpOff,
        Walk,
        Climb,
        Top,
    }

    /// <summary>The player's unit, once spawned.</summary>
    public BattleSceneUnitPlayer? Player { get; private set; }

    public MovementLevel? Level => _level;

    public int Climbs { get; private set; }

    public int WallJumps { get; private set; }

    /// <summary>Path answers with a way to walk.</summary>
    public int Paths { get; private set; }

    /// <summary>Answers that came for a request older than the unit's latest; always 0 when requests are kept apart.</summary>
    public int Late { get; private set; }

    public int Kills { get; private set; }

    public int Shots => Player?.ModuleAttack?.ShotsStarted ?? 0;

    /// <summary>The player stands on the top floor.</summary>
    public bool OnTopFloor => Player is { } p && EngineObject.IsAlive(p) && p.Transform.Position.X > 12.5f
        && MathF.Abs(p.Transform.Position.Y - MovementLevel.TopY) < 0.3f
        && (p.MovementPlayerModule?.GetState(UnitMovementStatesType.IsGrounded) ?? false);

    private sealed class Walker(BattleSceneUnit unit, BattleSceneUnitModuleMovementGraph move)
    {
        public BattleSceneUnit Unit { get; } = unit;

        public BattleSceneUnitModuleMovementGraph Move { get; } = move;

        public int AskedNumber { get; set; }

        public float RepathTimer { get; set; }
    }

    public override void Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _level = MovementLevel.Build(runtime);
        _camera = MovementLevel.AddCamera(runtime);
        UnitTemplates.Register(runtime);
        JoystickInput.Set(_level.Controller.Battle, _stick);
        var data = UnitProvider.Instance.GetItem("unit_player_1");
        if (data is not null && _level.Controller.UnitsFactory?.InstantUnit(data, _level.Cell(0, 1).Position, null) is BattleSceneUnitPlayer player)
        {
            player.SetTeam(0);
            if (player.Weapon is null)
            {
                player.SetWeapon("item_weapon_pistol");
                player.Weapon?.Initialize();
            }
            // Without a profile and a wave nothing gives the player its damage: the gun's own, at 1x.
            player.SetMultipliers();
            if (player.GetStat(StatType.Damage) <= 0f && player.Weapon?.Data is { } gun)
                player.SetStat(StatType.Damage, gun.AmmoDamage);
            player.RefreshWeapon();
            Player = player;
        }
        var walker = UnitProvider.Instance.GetItem("unit_zombie_walker_1");
        if (walker is not null)
        {
            // The sandbox's walkers are the table's first walker, without the touch and the appearance.
            _walkerRecord = new Static.Unit
            {
                Id = "sandbox_walker",
                Model = walker.Model,
                Type = walker.Type,
                Class = walker.Class,
                Category = walker.Category,
                Health = walker.Health,
                Stamina = walker.Stamina,
                MoveSpeed = walker.MoveSpeed,
                JumpPower = walker.JumpPower,
                MoveType = walker.MoveType,
                AvailableStates = walker.AvailableStates,
                Weapon = walker.Weapon,
            };
        }
        _level.Controller.Subscribe<BattleSceneUnitDeathEvent>(OnRemoved);
        runtime.AddSystem(FramePhase.AfterInput, Frame);
    }

    /// <summary>The summary line, and a second one with the wall jumps and the walkers shot down.</summary>
    public override string Summary(HeadlessHost host) =>
        string.Create(CultureInfo.InvariantCulture, $"movement sandbox: top floor {(OnTopFloor ? "yes" : "no")}, climbs {Climbs}, shots {Shots}, paths {Paths}, late {Late}, errors {Log?.Errors ?? 0}")
        + string.Create(CultureInfo.InvariantCulture, $"\nmovement sandbox: wall jumps {WallJumps}, walkers shot down {Kills}");

    private void Frame()
    {
        if (_runtime is null || _level is null || Player is not { } player || !EngineObject.IsAlive(player))
            return;
        var dt = _runtime.Clock.DeltaTime;
        SteerByPointer(_runtime.Input);
        if (!_pointerSteers)
            Script(player, dt);
        if (_camera is not null)
            MovementLevel.Follow(_camera, player.Transform.Position.X, dt);
        var move = player.MovementPlayerModule;
        var climbing = move?.GetState(UnitMovementStatesType.IsClimbing) ?? false;
        if (climbing && !_wasClimbing)
            Climbs++;
        _wasClimbing = climbing;

        _spawnTimer -= dt;
        _walkers.RemoveAll(w => !EngineObject.IsAlive(w.Unit) || !w.Unit.IsInitialized);
        if (_spawnTimer <= 0f && _walkers.Count < MaxWalkers)
        {
            _spawnTimer = SpawnPeriod;
            SpawnWalker();
        }
        var goal = BattleSceneUnitPlayerTarget.Instance?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.LinkedGround) ?? player.CurrentGraph;
        foreach (var w in _walkers)
        {
            w.RepathTimer -= dt;
            if (w.RepathTimer > 0f || w.Unit.GetState(UnitStateType.IsDead) || goal is null || w.Move.IsBusy)
                continue;
            w.RepathTimer = RepathPeriod;
            w.Move.SetDestination(goal);
            w.AskedNumber = w.Move.RequestNumber;
        }
    }

    private void Script(BattleSceneUnitPlayer player, float dt)
    {
        var move = player.MovementPlayerModule!;
        var x = player.Transform.Position.X;
        var grounded = move.GetState(UnitMovementStatesType.IsGrounded);
        _phaseTime += dt;
        switch (_phase)
        {
            case Phase.Settle:
                _stick.Release();
                if (_phaseTime > 0.5f)
                    Next(Phase.WallJumpUp);
                break;
            case Phase.WallJumpUp:
                // Up beside the left wall; off it once high enough.
                _stick.Set(0f, 1f);
                if (player.Rigidbody is { Velocity.Y: < 0.5f } && !grounded && _phaseTime > 0.15f)
                    Next(Phase.WallJumpOff);
                else if (_phaseTime > 1.5f)
                    Next(Phase.Walk);
                break;
            case Phase.WallJumpOff:
                var charges = move.ReflectJumpCharges;
                _stick.Set(1f, 1f);
                if (_phaseTime > 0.05f)
                {
                    if (charges < 2)
                        WallJumps++;
                    Next(Phase.Walk);
                }
                break;
            case Phase.Walk:
                // Hop the solid wall; the ladder's foot is the end of the walk.
                var hop = grounded && x > MovementLevel.SolidWallX - 1.6f && x < MovementLevel.SolidWallX - 0.4f;
                _stick.Set(1f, hop ? 1f : 0f);
                if (move.InteractionObject is not null && MathF.Abs(x - MovementLevel.LadderX) < 0.35f)
                    Next(Phase.Climb);
                break;
            case Phase.Climb:
                _stick.Set(0f, 1f);
                if (!move.GetState(UnitMovementStatesType.IsClimbing) && player.Transform.Position.Y > MovementLevel.TopY - 0.5f)
                    Next(Phase.Top);
                else if (_phaseTime > 4f)
                    Next(Phase.Walk);
                break;
            case Phase.Top:
                // Off the ladder's top, then a few steps along the top floor.
                _stick.Set(grounded && _phaseTime > 0.3f && x > 16f ? -0.7f : 0f, 0f);
                break;
        }
    }

    private void Next(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0f;
    }

    private void SteerByPointer(InputState input)
    {
        if (input.PointerDown)
        {
            _pointerSteers = true;
            _pressPoint = input.PointerPosition;
        }
        if (!_pointerSteers)
            return;
        if (!input.PointerHeld)
        {
            _stick.Release();
            return;
        }
        // Screen y grows downward; the stick's grows upward.
        var drag = (input.PointerPosition - _pressPoint) / PointerRadius;
        _stick.Set(drag.X, -drag.Y);
    }

    private void SpawnWalker()
    {
        if (_walkerRecord is null || _level is null)
            return;
        var (x, y) = _spawnCells[_nextSpawn++ % _spawnCells.Length];
        if (_level.Controller.UnitsFactory?.InstantUnit(_walkerRecord, _level.Cell(x, y).Position, null) is not { } unit)
            return;
        unit.SetTeam(1);
        if (unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false) is not { } move)
            return;
        move.SetPathfinderSettings(new PathFinder.Settings(PathFinder.MoveType.Walk, unit.Data?.JumpPower ?? 0f, true, 0, false));
        var walker = new Walker(unit, move);
        move.OnGetPathEvent += (path, _) => OnPath(walker, path);
        _walkers.Add(walker);
    }

    private void OnPath(Walker walker, List<Graph> path)
    {
        if (walker.Move.RequestNumber != walker.AskedNumber)
            Late++;
        if (path.Count == 0)
            return;
        Paths++;
        walker.Move.Play();
    }

    private void OnRemoved(BattleSceneUnitDeathEvent e)
    {
        if (e.Unit is not BattleSceneUnit unit || unit is BattleSceneUnitPlayer || _level is null)
            return;
        Kills++;
        if (unit.GetModule<BattleSceneUnitModuleMovementGraph>(false, false) is { } move)
            move.OnGetPathEvent = null;
        _level.Controller.UnitsFactory?.ToPool(unit);
    }
}
