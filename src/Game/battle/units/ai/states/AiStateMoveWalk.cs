/*
 * Chases the player in two passes: Update attacks or keeps the path up to date, and PostUpdate
 * uses abilities and checks whether the unit is broken. A search started by SetDestination is
 * answered in OnGetPath, which records the goal, restarts the cooldown and plays the path. The
 * cooldown and the goal cells are shared between these steps. Breaking is caught in several
 * places, by event, on path arrival and in PostUpdate, and each leads to ToBroken. The static
 * helpers at the end also serve the other walking states.
 */
using System.Numerics;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The walking chase (MoveNormal): follows the player's ground cell along the walk grid, stops to attack
/// on flat ground, uses an OnUse ability in sight, drops off ledges, and hands over to JumpNormal at a
/// jump step and to Broken when knocked over.
/// </summary>
public class AiStateMoveWalk : AiState
{
    /// <summary>
    /// Measured in the XY plane; beyond it a unit under way may keep an older path for a while.
    /// </summary>
    public const float FarDistance = 10f;
    /// <summary>
    /// Restarted by each accepted path and lowered by the clock's delta time in Update, so with a
    /// delta of 0.5 it lasts ten counted passes.
    /// </summary>
    public const float UnseenPathCooldown = 5f;
    public const string WrongMoveTypeLog = "WRONG AI FOR MOVE TYPE ";

    private Graph? _playerPosition;
    /// <summary>
    /// The goal of the path last accepted, kept to tell a player who has changed cells from one who
    /// has not.
    /// </summary>
    private Graph? _movePosition;
    private BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private BattleSceneUnitModuleTargetAi? _moduleTarget;
    private BattleSceneUnitModuleAttackAi? _moduleAttack;
    private BattleSceneUnitDamageModuleHandler? _moduleDamageHandler;
    private BattleSceneUnitModuleAction? _moduleAction;
    private BattleSceneUnitModuleAbility? _moduleAbility;
    private PathFinder.Settings? _settings;
    private List<BattleSceneAbility> _useAbilities = [];
    private float _unseenPathFinderCooldown;

    public AiStateMoveWalk(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState) => StateType = AiStateType.MoveNormal;

    public float UnseenPathFinderCooldown => _unseenPathFinderCooldown;

    public BattleSceneUnitDamageModuleHandler? DamageHandler => _moduleDamageHandler;

    protected override void OnEnter()
    {
        _owner.OnStateChangeEvent += OnChangeState;
        Hooks.Add(_owner, this, static (source, state) => source.OnStateChangeEvent -= state.OnChangeState);
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleAttack = Module<BattleSceneUnitModuleAttackAi>();
        _moduleDamageHandler = Module<BattleSceneUnitDamageModuleHandler>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        var data = _owner.Data;
        if (data?.MoveType == UnitMoveType.Walk)
            _settings = new PathFinder.Settings(PathFinder.MoveType.Walk, data.JumpPower, true, 0, false);
        else
            Log.Error(WrongMoveTypeLog + (data?.MoveType ?? UnitMoveType.Free));
        // An empty list stands in for a missing module, so UseAbility can test Count without a
        // null check.
        _useAbilities = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse) ?? [];
        if (_moduleMovement is not null)
        {
            // Every handler added here gets a hook that removes it on exit; without it, a left
            // state would still answer the mover's events.
            _moduleMovement.OnGetPathEvent += OnGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state.OnGetPath);
            _moduleMovement.OnPathEndEvent += OnPathEnd;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnPathEndEvent -= state.OnPathEnd);
            _moduleMovement.OnJumpStart += OnJumpStart;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnJumpStart -= state.OnJumpStart);
        }
        if (_owner.Rigidbody is { } body)
        {
            // The mover sets the position along the grid, so the body is taken out of gravity and
            // forces.
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        SnapToGround(_owner);
        // Without settings of its own the mover keeps the ones it was built with.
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

    public override void Update()
    {
        var move = _moduleMovement;
        // Jumps and pushes move the unit themselves, so no attack or new path may start until they
        // are over.
        if (move is null || _moduleAction is { IsBusy: true } || move.IsJumping || IsPushing(move))
            return;
        // Flat ground is part of the condition here: on a slope the unit carries on with the chase
        // even if it could attack.
        if (_moduleAttack is { } attack && attack.IsCanAttack() && _owner.CurrentGraph is { IsHorizontal: true })
        {
            // In range with a weapon that is not ready, the unit waits for it and makes no new
            // chase decision.
            if (_owner.Weapon is not { IsReady: true })
                return;
            if (move.IsMoving)
                move.Stop();
            attack.Attack();
            return;
        }
        // Counted only on passes that get this far, so it stands still during jumps, pushes and
        // attacks. It may drop below zero, as it is only compared with zero.
        _unseenPathFinderCooldown -= _owner.Runtime.Clock.DeltaTime;
        if (move.IsBusy)
            return;
        GetPlayerPosition();
        if (_playerPosition is null)
            return;
        // Spares a new search while the goal is far and the path is fresh: at distance 15 with 3
        // left the unit walks on, at distance 8 it goes on to the checks below.
        if (move.IsMoving && Distance2(_owner.Position, _playerPosition.Position) > FarDistance && _unseenPathFinderCooldown > 0f)
            return;
        // Off the walk grid and on an unlinked cell there is no path to follow, so the unit has to
        // come down first.
        if (!move.IsGrounded && _owner.CurrentGraph is { IsLinked: false } current)
        {
            DropDown(move, current);
            return;
        }
        // A player who has changed cells skips this block and gets a new search at once; with an
        // unchanged goal, a walk already under way is left alone.
        if (_playerPosition.Equals(_movePosition))
        {
            if (move.IsActive && !move.IsMoving)
            {
                if (_moduleTarget?.TargetUnit?.CurrentGraph is { } targetCell && (targetCell.IsLinked || targetCell.IsHorizontal))
                    move.SetDestination(targetCell);
            }
            else if (move.IsActive && move.IsMoving)
                return;
            else if (!move.IsActive)
                move.StartMove();
        }
        move.SetDestination(_playerPosition);
    }

    public override void PostUpdate()
    {
        if (_owner.GetState(UnitStateType.IsBroken))
        {
            _moduleMovement?.Stop();
            ToBroken();
        }
        // An animator that is missing counts like one that is disabled: the mover is stopped and
        // the unit goes to the broken state.
        if (_owner.Animator is { Enabled: true })
        {
            if (_moduleMovement is { } move && (move.IsJumping || IsPushing(move)))
                return;
            UseAbility();
        }
        else
        {
            _moduleMovement?.Stop();
            ToBroken();
        }
    }

    public void OnChangeState(UnitStateType type, bool state)
    {
        // The owner's event can reach a state that is not the current one, and such a state must
        // not switch the machine; it logs and leaves.
        if (!IsCurrent)
        {
            Log.Error("FUC  MOVE");
            return;
        }
        if (type == UnitStateType.IsBroken && state)
        {
            _moduleMovement?.Stop();
            ToBroken();
        }
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        // The unit may have broken between the request and the answer, and a broken unit must not
        // start walking.
        if (_owner.GetState(UnitStateType.IsBroken))
        {
            ToBroken();
            return;
        }
        // A failed or empty search keeps the old goal and cooldown, so a later pass is free to ask
        // again.
        if (isError || path is null || path.Count == 0)
            return;
        _unseenPathFinderCooldown = UnseenPathCooldown;
        _movePosition = _playerPosition;
        _moduleMovement?.Play();
    }

    public void OnPathEnd()
    {
        // Without a target the last known goal cell is kept.
        if (_moduleTarget?.TargetUnit is not null)
            GetPlayerPosition();
    }

    public void OnJumpStart(Graph graph) => StateMachine.ChangeState(AiStateType.JumpNormal);

    public void GetPlayerPosition()
    {
        // The target module looks for the player first, and only then is the goal cell read.
        _moduleTarget?.GetPlayerPosition();
        _playerPosition = BattleSceneUnitPlayerTarget.For(_owner)?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.LinkedGround);
    }

    /// <summary>
    /// Returns false when nothing was tried: off flat unlinked ground, without abilities or
    /// modules, or with the target out of sight. Otherwise it returns the ability module's own
    /// answer for a random pick.
    /// </summary>
    public bool UseAbility()
    {
        if (_owner.CurrentGraph is not { IsHorizontal: true, IsLinked: false })
            return false;
        if (_useAbilities.Count == 0 || _moduleTarget is null || !_moduleTarget.OnSight() || _moduleAbility is null)
            return false;
        var ability = _useAbilities.RandomElement(Random);
        return _moduleAbility.Use(ability.StaticAbility.Id);
    }

    /// <summary>Snaps the unit's cell to the ground cell under its feet, without moving it.</summary>
    internal static void SnapToGround(BattleSceneUnit unit)
    {
        if (unit.Grid is not { } builder)
            return;
        // The search starts at the feet with Z set to 0. If there is no grid or no cell is found,
        // the unit keeps the cell it had.
        var feet = unit.LowerMass.Position;
        if (builder.GetGraphByPositionGround(new Vector3(feet.X, feet.Y, 0f), true, true) is { } cell)
            unit.SetPosition(cell, false);
    }

    /// <summary>
    /// A push counts only while its coroutine exists and has neither finished nor been stopped.
    /// </summary>
    internal static bool IsPushing(BattleSceneUnitModuleMovementGraph move) => move.PushCoroutine is { IsDone: false, IsStopped: false };

    /// <summary>
    /// Leaves out Z: from (0, 0, 5) to (3, 4, 0) it gives 5, where Distance3 gives about 7.07.
    /// </summary>
    internal static float Distance2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    internal static float Distance3(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    private void DropDown(BattleSceneUnitModuleMovementGraph move, Graph current)
    {
        // Without a grid or ground below there is nowhere to drop to, so the mover only refreshes
        // its position.
        if (_owner.Grid?.GraphsOriginal is { } grid && UnitHelper.GetLowerGroundPos(grid, current) is { } below)
            move.Jump(below, 0f, null);
        else
            move.RefreshPosition();
    }

    private void ToBroken() => StateMachine.CurrentState = new AiStateBroke(StateMachine, _owner, AiStateType.MoveNormal);
}
