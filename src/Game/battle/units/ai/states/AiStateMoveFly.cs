/*
 * Splits the chase in two: Update only fires, stopping the mover first, while PostUpdate picks the
 * destination and tries the abilities. A destination goes to the mover, whose answer comes back
 * through OnGetPath; that starts the flight and stores the player's cell in _movePosition, which
 * later passes compare with the new cell. The constructor subscribes to the mover and the damage
 * handler, and OnExit removes those hooks.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The flying chase (Fly): heads for a hover cell above the player within weapon range, fires from there,
/// uses its OnUse abilities on the target, and flies to a random cell when no way is found.
/// </summary>
public class AiStateMoveFly : AiState
{
    public const string NoPathLog = "Error, get refresh position";

    /// <summary>
    /// Free cell of the player at the last read; GetPlayerPosition uses it to notice a change.
    /// </summary>
    private Graph? _playerPosition;
    /// <summary>
    /// Holds the player's cell, not the hover cell, from the moment a path was last found.
    /// </summary>
    private Graph? _movePosition;
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAttackAi? _moduleAttack;
    private readonly BattleSceneUnitDamageModuleHandler? _moduleDamageHandler;
    private readonly BattleSceneUnitModuleAction? _moduleAction;
    private readonly BattleSceneUnitModuleAbility? _moduleAbility;
    private readonly PathFinder.Settings? _settings;
    private List<BattleSceneAbility> _useAbility = [];
    private float _unseenPathFinderCooldown;

    public AiStateMoveFly(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.Fly;
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttackAi>();
        _moduleDamageHandler = Module<BattleSceneUnitDamageModuleHandler>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        // For any other move type the settings stay null, and OnEnter then leaves the mover's
        // pathfinder settings untouched.
        if (unit.Data?.MoveType == UnitMoveType.Fly)
            _settings = new PathFinder.Settings(PathFinder.MoveType.Fly, 0f, true, 0, true);
        else
            Log.Error(AiStateMoveWalk.WrongMoveTypeLog + (unit.Data?.MoveType ?? UnitMoveType.Free));
        if (_moduleMovement is not null)
        {
            _moduleMovement.Stop();
            _moduleMovement.OnGetPathEvent += OnGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state.OnGetPath);
            _moduleMovement.OnPathEndEvent += OnPathEnd;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnPathEndEvent -= state.OnPathEnd);
        }
        if (_moduleDamageHandler is not null)
        {
            _moduleDamageHandler.OnTakeDamage += OnTakeDamage;
            Hooks.Add(_moduleDamageHandler, this, static (source, state) => source.OnTakeDamage -= state.OnTakeDamage);
        }
    }

    protected override void OnEnter()
    {
        _owner.PlayAnimation("move", false);
        if (_owner.Rigidbody is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        // Puts the unit exactly on a grid cell, so that its flight starts from a cell and not from
        // between two.
        if (_owner.Grid is { } builder)
            _owner.SetPosition(builder.GetGraphByPosition(_owner.Position, true), false);
        if (_settings is not null)
            _moduleMovement?.SetPathfinderSettings(_settings);
        // Read once per entry; without an ability module the list is empty and PostUpdate's loop
        // does nothing.
        _useAbility = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
    }

    protected override void OnClear()
    {
        // Forgetting the player's cell makes the next GetPlayerPosition see a change and look for
        // a hover cell again.
        _playerPosition = null;
        _movePosition = null;
    }

    protected override void OnExit()
    {
        // Hooks go first, so nothing raised by the stop can reach these handlers.
        ClearHooks();
        _moduleMovement?.Stop();
    }

    /// <summary>The hover cell above the player on the first call after the player's cell changes, else the player's cell.</summary>
    public Graph? GetPlayerPosition()
    {
        var p = BattleSceneUnitPlayerTarget.For(_owner)?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.Free);
        if (p is null)
            return null;
        // From the second call on, an unmoved player yields their own cell, which is what lets
        // PostUpdate match it against _movePosition.
        if (p.Equals(_playerPosition))
            return _playerPosition;
        _playerPosition = p;
        if (_owner.Grid?.GraphsOriginal is not { } grid)
            return p;
        // Cells are tried by NormalizeMin, largest first, and the first within range wins: with
        // range 6, a roomiest cell at distance 8 is skipped for the next one at 5. If none fits,
        // the player's cell is used.
        var range = _owner.Weapon?.Data?.Range ?? 0f;
        // Stable: among equal room the lower cell comes first.
        foreach (var cell in PathFinder.GetLinePath(grid, p, 0, 1, true).OrderByDescending(c => c.NormalizeMin))
            if (AiStateMoveWalk.Distance3(cell.Position, p.Position) <= range)
                return cell;
        return p;
    }

    public override void Update()
    {
        // The weapon must be ready before the mover is stopped; otherwise the unit would halt
        // without firing.
        if (_moduleAction is { IsBusy: true } || _moduleAttack is not { } attack || !attack.IsCanAttack() || _owner.Weapon is not { IsReady: true })
            return;
        if (_moduleMovement is { IsMoving: true } move)
            move.Stop();
        attack.Attack();
    }

    public override void PostUpdate()
    {
        if (_moduleAction is { IsBusy: true } || _moduleMovement is not { } move || move.IsBusy || _owner.GetState(UnitStateType.IsStunned))
            return;
        // Call this just once per pass: it updates _playerPosition, so a second call would return
        // the player's cell in place of the hover cell.
        var cell = GetPlayerPosition();
        if (_playerPosition is not null && move.IsMoving
            && AiStateMoveWalk.Distance2(_owner.Position, _playerPosition.Position) > AiStateMoveWalk.FarDistance && _unseenPathFinderCooldown > 0f)
            return;
        if (_moduleTarget?.Target is not { } target)
            return;
        // The first ability that takes effect ends the pass; one that refuses lets the next be
        // tried.
        foreach (var ability in _useAbility)
            if (!ability.IsCooldown && ability.Use(target))
                return;
        // Already placed to shoot, so no new destination is sought and firing is left to Update.
        if (_moduleAttack is { } attack && attack.IsInRange() && attack.IsOnSight())
            return;
        if (cell is null)
            return;
        if (cell.Equals(_movePosition))
        {
            if (move.IsMoving)
                return;
            // An empty path needs a new search, while a leftover one is simply resumed. Either way
            // the check below then measures distance 0 and ends the pass.
            if (move.Path.Count == 0)
                move.SetDestination(cell);
            else
                move.StartMove();
        }
        // With range 6, a new cell 4 away from the last goal does not start another search, which
        // keeps small moves by the player from restarting the flight.
        if (_movePosition is not null && AiStateMoveWalk.Distance3(cell.Position, _movePosition.Position) <= (_owner.Weapon?.Data?.Range ?? 0f))
            return;
        move.SetDestination(cell);
    }

    /// <summary>
    /// Needs no work here, since PostUpdate chooses the next destination by itself.
    /// </summary>
    public void OnPathEnd()
    {
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        // A failed search must not leave the unit hanging: its position is refreshed before a
        // random cell is asked for. _movePosition keeps its old value.
        if (isError || path is null || path.Count == 0)
        {
            Log.Info(NoPathLog);
            _moduleMovement?.RefreshPosition();
            _moduleMovement?.GetRandom();
            return;
        }
        _unseenPathFinderCooldown = AiStateMoveWalk.UnseenPathCooldown;
        _movePosition = _playerPosition;
        _moduleMovement?.Play();
    }
}
