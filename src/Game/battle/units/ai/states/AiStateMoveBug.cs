/*
 * Chases by asking the mover for a path to the player's linked ground cell and acting on the
 * answer. Update attacks first if it may, otherwise refreshes _playerPosition and decides whether
 * the current path still serves; the mover replies through OnGetPath, which records the goal in
 * _movePosition and starts the walk, or tries to spit when there is no path. The instance can be
 * renewed, so Build holds the setup shared by the constructor and OnRenew, and OnExit must clear
 * the hooks before Build adds them again.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The crawling chase (MoveBug): over floors, walls and ceilings of the crawl grid, attacking whenever the
/// attack module allows; with no way to the player it spits its first ability from close by.
/// </summary>
public class AiStateMoveBug : AiState
{
    public const float SpitDistance = 5f;

    /// <summary>
    /// The last cell read for the player; it is kept while there is no target unit, so the chase
    /// goes on to where the player was last known.
    /// </summary>
    private Graph? _playerPosition;
    /// <summary>
    /// The value _playerPosition had when a path was last found; comparing the two tells whether
    /// the player has moved since.
    /// </summary>
    private Graph? _movePosition;
    private BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private BattleSceneUnitModuleTargetAi? _moduleTarget;
    private BattleSceneUnitModuleAttackAi? _moduleAttack;
    private BattleSceneUnitDamageModuleHandler? _moduleDamageHandler;
    private BattleSceneUnitModuleAction? _moduleAction;
    private PathFinder.Settings? _settings;
    private float _unseenPathFinderCooldown;
    // Made once: a renewed state hands the movement the same handlers again.
    private Action<List<Graph>, bool>? _onGetPath;
    private Action? _onPathEnd;

    public AiStateMoveBug(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.MoveBug;
        Build();
    }

    /// <summary>
    /// Looks up the modules and subscribes to the mover. Running it twice without ClearHooks in
    /// between would subscribe the same handlers twice, and each answer would be handled twice.
    /// </summary>
    private void Build()
    {
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttackAi>();
        _moduleDamageHandler = Module<BattleSceneUnitDamageModuleHandler>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        // The settings never change: a renewed state keeps its own.
        if (_owner.Data?.MoveType == UnitMoveType.Crawl)
            _settings ??= new PathFinder.Settings(PathFinder.MoveType.Crawl, 0f, true, 0, false);
        else
            Log.Error(AiStateMoveWalk.WrongMoveTypeLog + (_owner.Data?.MoveType ?? UnitMoveType.Free));
        if (_moduleMovement is null)
            return;
        _moduleMovement.Stop();
        _moduleMovement.OnGetPathEvent += _onGetPath ??= OnGetPath;
        Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state._onGetPath);
        _moduleMovement.OnPathEndEvent += _onPathEnd ??= OnPathEnd;
        Hooks.Add(_moduleMovement, this, static (source, state) => source.OnPathEndEvent -= state._onPathEnd);
    }

    // Only a crawler's state is renewed; any other is built again, and says so as a new one would.
    protected override bool OnRenew()
    {
        if (_owner.Data?.MoveType != UnitMoveType.Crawl)
            return false;
        // With the old cells forgotten, the first Update after a renewal cannot mistake an earlier
        // path for a current one.
        _playerPosition = null;
        _movePosition = null;
        _unseenPathFinderCooldown = 0f;
        Build();
        return true;
    }

    public BattleSceneUnitDamageModuleHandler? DamageHandler => _moduleDamageHandler;

    protected override void OnEnter()
    {
        _owner.PlayAnimation("move", false);
        if (_owner.Rigidbody is { } body)
        {
            // Gravity would pull the unit off walls and ceilings, so the mover alone carries it.
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        _moduleMovement?.RefreshPosition();
        if (_settings is not null)
            _moduleMovement?.SetPathfinderSettings(_settings);
        GetPlayerPosition();
    }

    protected override void OnClear()
    {
        _playerPosition = null;
        _movePosition = null;
    }

    protected override void OnExit() => ClearHooks();

    /// <summary>
    /// The target module is refreshed first because TargetUnit is read from it right after. If
    /// there is a target but no cell for it, _playerPosition becomes null and Update stops there.
    /// </summary>
    public void GetPlayerPosition()
    {
        _moduleTarget?.GetPlayerPosition();
        if (_moduleTarget?.TargetUnit is not null)
            _playerPosition = BattleSceneUnitPlayerTarget.For(_owner)?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.LinkedGround);
    }

    public override void Update()
    {
        if (_owner.GetState(UnitStateType.IsDead) || _owner.GetState(UnitStateType.IsStunned) || _moduleAction is { IsBusy: true })
            return;
        if (_moduleMovement is not { } move)
            return;
        // Comes before the IsBusy check, so an allowed attack goes ahead even while the mover is
        // busy, and no path is asked for in that pass.
        if (_moduleAttack is { } attack && attack.IsCanAttack())
        {
            if (move.IsMoving)
                move.Stop();
            attack.Attack();
            return;
        }
        if (move.IsBusy)
            return;
        GetPlayerPosition();
        if (_playerPosition is null)
            return;
        // A unit already on its way to a distant player keeps its path while the cooldown is above
        // zero, which spares a new search for each step the player takes.
        if (move.IsMoving && AiStateMoveWalk.Distance2(_owner.Position, _playerPosition.Position) > AiStateMoveWalk.FarDistance && _unseenPathFinderCooldown > 0f)
            return;
        // The path still leads to the right cell: leave an active mover alone, or set a halted one
        // going. After StartMove the code runs on, and out of weapon range it also asks for a new
        // path below.
        if (_playerPosition.Equals(_movePosition))
        {
            if (move.IsActive)
                return;
            move.StartMove();
        }
        // A small move by the player is ignored while the unit is in range: with range 3, a
        // measured shift of 2 keeps the old path. Without a weapon the range is 0, so just an
        // unmoved cell passes.
        if (_movePosition is not null && _moduleAttack is not null
            && AiStateMoveWalk.Distance2(_playerPosition.Position, _movePosition.Position) <= (_owner.Weapon?.Data?.Range ?? 0f)
            && _moduleAttack.IsInRange())
            return;
        move.SetDestination(_playerPosition);
    }

    /// <summary>
    /// Reads the player's cell anew; the next Update decides whether to move.
    /// </summary>
    public void OnPathEnd()
    {
        if (_moduleTarget?.TargetUnit is not null)
            GetPlayerPosition();
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        if (!isError && path is { Count: > 0 })
        {
            _unseenPathFinderCooldown = AiStateMoveWalk.UnseenPathCooldown;
            _movePosition = _playerPosition;
            _moduleMovement?.Play();
            return;
        }
        // No path was found. The pattern needs at least one ability and takes the first, and a
        // unit that is not grounded does not spit. _movePosition stays as it was.
        if (_moduleMovement is not { IsGrounded: true } || Module<BattleSceneUnitModuleAbility>() is not { Abilities: [var first, ..] })
            return;
        if (first.IsCooldown || _moduleTarget is not { } target || !target.OnSight() || target.TargetUnit is not { } unit)
            return;
        // The limit is exclusive: at 4.9 it spits, at exactly 5 it does not.
        if (AiStateMoveWalk.Distance3(unit.Position, _owner.Position) < SpitDistance)
            first.Use(target.Targets, _owner.Position, unit.Position);
    }
}
