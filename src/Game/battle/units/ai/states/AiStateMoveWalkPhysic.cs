/*
 * Patrols by setting a velocity on a physics body and not by following grid cells. The constructor
 * fetches the modules, subscribes and picks a first direction, and OnEnter hands the body to
 * physics. After that PostUpdate runs Move, which asks for a path once the target is in sight and
 * otherwise walks or turns. The answer arrives in OnGetPath, which ends the patrol if the path has
 * cells.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A physics patrol (MoveWalkPhysic): a dynamic body walked sideways, turning at obstacles, until the
/// target is seen and a path to it found (then MoveNormal); losing the ground hands over to a jump.
/// </summary>
public class AiStateMoveWalkPhysic : AiState
{
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMovement;
    private readonly BattleSceneUnitModuleTargetAi? _moduleTarget;
    private readonly BattleSceneUnitModuleAttackAi? _moduleAttack;
    private readonly BattleSceneUnitDamageModuleHandler? _moduleDamageHandler;
    /// <summary>
    /// The sign of the walk along X: 1 goes right, -1 goes left. Move flips it at an obstacle.
    /// </summary>
    private int _moveDirection;
    private int _backToMoveStateTimer;

    public AiStateMoveWalkPhysic(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.MoveWalkPhysic;
        _moduleTarget = Module<BattleSceneUnitModuleTargetAi>();
        _moduleMovement = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAttack = Module<BattleSceneUnitModuleAttackAi>();
        _moduleDamageHandler = Module<BattleSceneUnitDamageModuleHandler>();
        // Stopped before the subscriptions below, so a walk left over from the previous state does
        // not run on into the patrol.
        _moduleMovement?.Stop();
        if (_moduleMovement is not null)
        {
            _moduleMovement.OnGetPathEvent += OnGetPath;
            Hooks.Add(_moduleMovement, this, static (source, state) => source.OnGetPathEvent -= state.OnGetPath);
        }
        if (_moduleDamageHandler is not null)
        {
            _moduleDamageHandler.OnTakeDamage += OnTakeDamage;
            Hooks.Add(_moduleDamageHandler, this, static (source, state) => source.OnTakeDamage -= state.OnTakeDamage);
        }
        if (unit.Grid?.GetGraphByPositionGround(unit.Position, true, true) is { } cell)
            unit.SetPosition(cell, false);
        // A roll of 50 starts to the left, 51 to the right.
        _moveDirection = Roll() <= 50 ? -1 : 1;
    }

    public int MoveDirection => _moveDirection;

    /// <summary>Drawn on entry and after each failed search; nothing counts it down, a found path is the only way back.</summary>
    public int BackToMoveStateTimer => _backToMoveStateTimer;

    public BattleSceneUnitModuleAttackAi? ModuleAttack => _moduleAttack;

    protected override void OnEnter()
    {
        if (_owner.Rigidbody is { } body)
        {
            // The opposite of the grid walkers: velocity and gravity move this body, so it must
            // not be kinematic.
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        _backToMoveStateTimer = Random.Range(2, 5);
    }

    /// <summary>
    /// The subscriptions come from the constructor and OnEnter does not renew them, so an instance
    /// is meant for a single stay in this state.
    /// </summary>
    protected override void OnExit() => ClearHooks();

    public override void PostUpdate()
    {
        Move();
        // Runs after Move on every pass, because physics shifts the body without the mover
        // stepping it from cell to cell.
        _moduleMovement?.RefreshPosition();
    }

    public void Move()
    {
        if (_moduleMovement is not { } move)
            return;
        // The patrol goes on while the search is out; IsBusy keeps a second request from being
        // made on top of one in progress.
        if (_moduleTarget?.TargetUnit is { } target && _moduleTarget.OnSight(target) && !move.IsBusy && target.CurrentGraph is { } cell)
            move.SetDestination(cell);
        // An active mover is in charge of the unit, so the patrol sets no velocity against it.
        if (move.IsActive)
            return;
        var collisions = Module<BattleSceneUnitModuleCollisions>();
        // A missing collision module counts as standing on the ground, and below as having nothing
        // in front.
        if (collisions is { IsFeet: false })
            StateMachine.CurrentState = new AiStateJump(StateMachine, _owner, null, AiStateType.MoveNormal);
        var speed = _owner.Data?.MoveSpeed ?? 0f;
        var blocked = collisions?.IsFront ?? false;
        if (_moveDirection > 0)
        {
            // A blocked pass only turns the unit and sets no velocity. Walking right into a wall
            // gives yaw 270 and direction -1; the next free pass then walks at -speed.
            if (blocked)
            {
                move.Rotate(new Vector3(0f, 270f, 0f), false);
                _moveDirection = -1;
            }
            else
            {
                move.Rotate(new Vector3(0f, 90f, 0f), false);
                move.MoveVelocity(new Vector3(speed, 0f, 0f));
            }
        }
        else if (blocked)
        {
            move.Rotate(new Vector3(0f, 90f, 0f), false);
            _moveDirection = 1;
        }
        else
        {
            move.Rotate(new Vector3(0f, 270f, 0f), false);
            move.MoveVelocity(new Vector3(-speed, 0f, 0f));
        }
        _owner.Animator?.SetFloat("MoveSpeed", 1f);
    }

    public void OnGetPath(List<Graph> path, bool isError)
    {
        // The path is not passed on; the chase state reads the player's cell and searches again
        // for itself.
        if (!isError && path is { Count: > 0 })
            StateMachine.ChangeState(AiStateType.MoveNormal);
        else
            _backToMoveStateTimer = Random.Range(2, 5);
    }
}
