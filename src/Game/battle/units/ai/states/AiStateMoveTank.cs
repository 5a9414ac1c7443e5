/*
 * Update picks one action a pass for a heavy walker, and the mover's events report back when a
 * path is found, a path ends or a jump begins. Chase asks the mover for a path to the player's
 * ground cell; OnGetPath then keeps that cell in _movePosition and starts the walk, so later
 * passes can compare it with _playerPosition to see whether the goal has changed. OnEnter has to
 * run before Update, because it fetches the modules and makes the subscriptions that OnExit drops.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The heavy walking chase (MoveTank): its one OnUse ability first, then attack or stand, then chase; a
/// jump step becomes a jump state that returns here.
/// </summary>
public class AiStateMoveTank : AiState
{
    public const string PathErrorLog = "Path find result : Error = {0} Count {1}";

#pragma warning disable IDE1006 // shared with the droid under the same names
    protected Graph? _playerPosition;
    /// <summary>
    /// The goal of the last path accepted by OnGetPath, while _playerPosition is the newest goal; a
    /// failed search leaves this one as it was.
    /// </summary>
    protected Graph? _movePosition;
    protected BattleSceneUnitModuleMovementGraph? _moduleMovement;
    protected BattleSceneUnitModuleTargetAi? _moduleTarget;
    protected BattleSceneUnitModuleAttackAi? _moduleAttack;
    protected BattleSceneUnitModuleAction? _moduleAction;
    protected BattleSceneUnitModuleAbility? _moduleAbility;
    protected PathFinder.Settings? _settings;
    protected BattleSceneAbility? _useAbility;
    protected float _unseenPathFinderCooldown;
#pragma warning restore IDE1006

    public AiStateMoveTank(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState) => StateType = AiStateType.MoveTank;

    protected override void OnEnter()
    {
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttackAi>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
        _moduleAbility = Module<BattleSceneUnitModuleAbility>();
        var data = _owner.Data;
        // Settings are built for walkers only. Another move type, or missing data (logged as
        // Free), is reported and leaves the mover's settings untouched further down.
        if (data?.MoveType == UnitMoveType.Walk)
            _settings = new PathFinder.Settings(PathFinder.MoveType.Walk, data.JumpPower, true, 0, false);
        else
            Log.Error(AiStateMoveWalk.WrongMoveTypeLog + (data?.MoveType ?? UnitMoveType.Free));
        if (_moduleMovement is not null)
        {
            // Each subscription is paired with a hook that removes the same handler, so a state
            // that has been left no longer reacts to the mover. A new subscription here needs its
            // own hook.
            _moduleMovement.OnGetPathEvent += OnGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state.OnGetPath);
            _moduleMovement.OnPathEndEvent += OnPathEnd;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnPathEndEvent -= state.OnPathEnd);
            _moduleMovement.OnJumpStart += OnJumpStart;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnJumpStart -= state.OnJumpStart);
        }
        if (_owner.Rigidbody is { } body)
        {
            // The mover places the unit cell by cell, so gravity and forces must not pull on the
            // body meanwhile.
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        AiStateMoveWalk.SnapToGround(_owner);
        if (_settings is not null)
            _moduleMovement?.SetPathfinderSettings(_settings);
        GetPlayerPosition();
        var onUse = _moduleAbility?.GetAllAbilityByApplyType(AbilityApplyType.OnUse);
        // Just the first OnUse ability is kept, unlike the walking chase, which draws one at
        // random for each use.
        _useAbility = onUse is { Count: > 0 } ? onUse[0] : null;
    }

    protected override void OnClear()
    {
        _playerPosition = null;
        _movePosition = null;
    }

    protected override void OnExit() => ClearHooks();

    public override void Update()
    {
        // A missing action module counts as not busy, but without a mover there is nothing to
        // decide.
        if (_moduleMovement is not { } move || _moduleAction is { IsBusy: true } || move.IsJumping)
            return;
        _moduleTarget?.GetPlayerPosition();
        // Use comes last because it is the step with an effect; the cheaper tests on cooldown,
        // flat unlinked ground and sight must pass first. If Use refuses, the pass goes on to the
        // attack.
        if (_useAbility is { IsCooldown: false } ability && _owner.CurrentGraph is { IsHorizontal: true, IsLinked: false }
            && _moduleTarget is { } target && target.OnSight() && ability.Use(target.Target))
            return;
        if (_moduleAttack is { } attack && attack.IsCanAttack())
        {
            if (_owner.Weapon is { IsReady: true } && _owner.CurrentGraph is { IsHorizontal: true })
            {
                if (move.IsMoving)
                    move.Stop();
                attack.Attack();
            }
            // Reached even when the weapon is not ready or the cell is not flat: while an attack
            // is possible the tank waits for it and starts no chase.
            return;
        }
        if (move.IsBusy)
            return;
        Chase(move, true);
    }

    /// <summary>
    /// Gives null when there is no player target, which Chase takes as nothing to follow.
    /// </summary>
    public void GetPlayerPosition() =>
        _playerPosition = BattleSceneUnitPlayerTarget.For(_owner)?.GetPosition(BattleSceneUnitPlayerTarget.PositionType.LinkedGround);

    public void OnPathEnd()
    {
        if (_moduleTarget?.TargetUnit is not null)
            GetPlayerPosition();
    }

    public virtual void OnGetPath(List<Graph> path, bool isError)
    {
        if (isError || path is null || path.Count == 0)
        {
            // The message is formatted only if someone listens at Info level. An empty path
            // without an error reads "Error = False Count 0".
            if (Log.IsListening(LogLevel.Info))
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, PathErrorLog, isError ? "True" : "False", path?.Count ?? 0));
            return;
        }
        _unseenPathFinderCooldown = AiStateMoveWalk.UnseenPathCooldown;
        _movePosition = _playerPosition;
        _moduleMovement?.Play();
    }

    /// <summary>
    /// Passing StateType as the return state, not a fixed value, brings a derived state back to its
    /// own type after the jump.
    /// </summary>
    public void OnJumpStart(Graph graph) => StateMachine.CurrentState = new AiStateJump(StateMachine, _owner, graph, StateType);

    /// <summary>The chase shared with the droid, which skips the off-the-grid drop.</summary>
    protected void Chase(BattleSceneUnitModuleMovementGraph move, bool dropOffGrid)
    {
        GetPlayerPosition();
        if (_playerPosition is null)
            return;
        // Far from the goal the running path is kept and not searched again while the cooldown
        // lasts. At distance 12 with 5 left the method ends here; at exactly 10 it goes on.
        if (move.IsMoving && AiStateMoveWalk.Distance2(_owner.Position, _playerPosition.Position) > AiStateMoveWalk.FarDistance && _unseenPathFinderCooldown > 0f)
            return;
        if (dropOffGrid && !move.IsGrounded && _owner.CurrentGraph is { IsLinked: false })
        {
            DropDown(move);
            return;
        }
        if (_playerPosition.Equals(_movePosition) || !move.IsActive)
        {
            if (move.IsActive && move.IsMoving)
                return;
            // An active mover that stands still on an unchanged goal is sent to the target's own
            // cell, provided that cell is linked or flat.
            if (move.IsActive)
            {
                if (_moduleTarget?.TargetUnit?.CurrentGraph is { } cell && (cell.IsLinked || cell.IsHorizontal))
                    move.SetDestination(cell);
            }
            else if (move.IsGrounded)
            {
                if (move.Path.Count > 0)
                    move.StartMove();
            }
            else
                DropDown(move);
        }
        // Checked again because StartMove or the drop above may have made the mover active, and a
        // new destination would then cut across that move.
        if (!move.IsActive)
            move.SetDestination(_playerPosition);
    }

    private void DropDown(BattleSceneUnitModuleMovementGraph move)
    {
        // The drop needs a current cell, a grid and ground below; if one is missing, the mover
        // only refreshes its position.
        if (_owner.CurrentGraph is { } current && _owner.Grid?.GraphsOriginal is { } grid && UnitHelper.GetLowerGroundPos(grid, current) is { } below)
            move.Jump(below, 0f, null);
        else
            move.RefreshPosition();
    }
}
