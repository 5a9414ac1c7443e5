/*
 * Decides once, on entry, how a unit leaves the ground, with dice rolls choosing between a jump
 * run by the mover, a throw by raw velocity and a tumble. Units of type Special leave within that
 * same call. For others, PostUpdate waits for the mover to finish and the body to settle, while a
 * push or a change of IsBroken can cut in and pass control to AiStateBroke. The constructor
 * subscribes to the unit's events and OnExit clears those hooks.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A unit off the ground: a jump to a cell, a fall, or a throw out of a running jump. Special units
/// hand back at once and let the mover finish; others tumble into Broken or settle and hand back.
/// </summary>
public class AiStateJump : AiState
{
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMove;
    private readonly Graph? _jumpPlace;

    public AiStateJump(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, Graph? jumpPlace, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.Jump;
        _moduleMove = Module<BattleSceneUnitModuleMovementGraph>();
        _jumpPlace = jumpPlace;
        unit.OnGetPushEvent += OnGetPush;
        Hooks.Add(unit, this, static (source, state) => source.OnGetPushEvent -= state.OnGetPush);
        unit.OnStateChangeEvent += OnChangeState;
        Hooks.Add(unit, this, static (source, state) => source.OnStateChangeEvent -= state.OnChangeState);
    }

    public Graph? JumpPlace => _jumpPlace;

    protected override void OnEnter()
    {
        var data = _owner.Data;
        var speed = data?.MoveSpeed ?? 0f;
        var power = data?.JumpPower ?? 0f;
        if (data?.Type == UnitType.Special)
        {
            if (_moduleMove is { IsJumping: false } move)
            {
                // With no cell given, the unit drops to the ground below; its position is
                // refreshed first because that search starts from CurrentGraph.
                Graph? target = _jumpPlace;
                if (target is null)
                {
                    move.RefreshPosition();
                    if (_owner.CurrentGraph is { } current && _owner.Grid?.GraphsOriginal is { } grid)
                        target = UnitHelper.GetLowerGroundPos(grid, current);
                }
                if (target is not null)
                    move.Jump(target, 0f, null);
            }
            End();
            return;
        }
        var sign = FacingSign(_moduleMove);
        if (_moduleMove is { IsJumping: true })
        {
            // Low rolls leave the running jump alone, and PostUpdate hands back once it is over.
            // The next check rolls afresh.
            if (Roll() <= 60)
                return;
            if (Roll() > 50)
                _owner.SetVelocity(new Vector3(sign * Random.Range(speed, 2f * speed), power, 0f));
            else if (_owner.Rigidbody is { } body)
                body.AngularVelocity = new Vector3(sign * speed, 0f, 0f);
            StateMachine.ChangeState(AiStateType.Broken);
            return;
        }
        _moduleMove?.Stop();
        // Past this check the mover is known to exist and to be grounded, which the jump below
        // relies on.
        if (_moduleMove is not { IsGrounded: true })
        {
            ToBroken();
            return;
        }
        // A given cell overrides the facing: from X 4 to X 7 the sign is 1, while the same column
        // or an unknown current cell gives -1.
        var roll = Roll();
        if (_jumpPlace is not null)
            sign = _owner.CurrentGraph is { } from && _jumpPlace.X > from.X ? 1f : -1f;
        if (_jumpPlace is not null && roll > 50)
        {
            _moduleMove.Jump(_jumpPlace, 0f, null);
            return;
        }
        // Either a flat shove at full speed or a slower hop with lift: at speed 5 the hop's
        // sideways part is 1.5 to 3.
        _owner.SetVelocity(Roll() > 80
            ? new Vector3(sign * speed, 0f, 0f)
            : new Vector3(sign * Random.Range(0.3f * speed, 0.6f * speed), power, 0f));
        ToBroken();
    }

    protected override void OnExit() => ClearHooks();

    public override void PostUpdate()
    {
        if (_owner.GetState(UnitStateType.IsDead) || _owner.Data?.Type == UnitType.Special)
            return;
        if (_moduleMove is { IsJumping: true })
            return;
        // A body without a Rigidbody counts as speed 0 and so ends the state.
        if (MathF.Abs(_owner.Rigidbody?.Velocity.Y ?? 0f) < AiStateBroke.RestSpeed)
            End();
    }

    public void End() => StateMachine.ChangeState(ReturnOrWalk);

    public void OnChangeState(UnitStateType type, bool state)
    {
        if (type == UnitStateType.IsBroken)
            ToBroken();
    }

    public void OnGetPush(Vector3 push)
    {
        if (Roll() <= 90)
            return;
        _moduleMove?.Stop();
        ToBroken();
    }

    /// <summary>−1 facing left, else +1.</summary>
    internal static float FacingSign(BattleSceneUnitModuleMovement? move) => move?.GetDirection() == UnitDirectionType.Left ? -1f : 1f;

    /// <summary>
    /// Passes on _returnState, so the unit gets back from Broken to where this state would have
    /// led.
    /// </summary>
    private void ToBroken() => StateMachine.CurrentState = new AiStateBroke(StateMachine, _owner, _returnState);
}
