/*
 * Rolls once on entry and normally leaves again in the same call, either to the return state or,
 * after a shove, to AiStateBroke. While the state stays current, PostUpdate and the unit's push
 * and state events can still tip the unit over. Unlike AiStateJump, it mostly sets IsBroken itself
 * before changing state, because a refusal means the unit must not tumble.
 */
using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// A walking enemy's jump step: two times in three it hands back at once while the jump goes on; otherwise
/// the unit is pushed and tumbles into Broken.
/// </summary>
public class AiStateJumpNormal : AiState
{
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMove;

    public AiStateJumpNormal(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.JumpNormal;
        _moduleMove = Module<BattleSceneUnitModuleMovementGraph>();
        unit.OnGetPushEvent += OnGetPush;
        Hooks.Add(unit, this, static (source, state) => source.OnGetPushEvent -= state.OnGetPush);
        unit.OnStateChangeEvent += OnChangeState;
        Hooks.Add(unit, this, static (source, state) => source.OnStateChangeEvent -= state.OnChangeState);
    }

    protected override void OnEnter()
    {
        if (Roll() < 66)
        {
            End();
            return;
        }
        var speed = _owner.Data?.MoveSpeed ?? 0f;
        var sign = AiStateJump.FacingSign(_moduleMove);
        // At speed 4 facing left, the strong push has X between -4 and -2 plus JumpPower upwards;
        // the weak one is X -1 with no lift.
        var push = Roll() > 65
            ? new Vector3(sign * Random.Range(0.5f * speed, speed), _owner.Data?.JumpPower ?? 0f, 0f)
            : new Vector3(sign * 0.25f * speed, 0f, 0f);
        _owner.Push(push, false);
        if (!_owner.SetState(UnitStateType.IsBroken, true, false))
            End();
        else
            ToBroken();
    }

    protected override void OnExit() => ClearHooks();

    public override void PostUpdate()
    {
        if (_owner.GetState(UnitStateType.IsDead) || _moduleMove is { IsJumping: true })
            return;
        // SetState is tried only off the ground. If it refuses, the second branch still runs and
        // hands back once vertical speed falls below RestSpeed.
        if (_moduleMove is not { IsGrounded: true } && _owner.SetState(UnitStateType.IsBroken, true, false))
            ToBroken();
        else if (MathF.Abs(_owner.Rigidbody?.Velocity.Y ?? 0f) < AiStateBroke.RestSpeed)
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
        if (Roll() <= 50)
            return;
        // A refusal leaves the mover's path running, so this must come before Stop.
        if (!_owner.SetState(UnitStateType.IsBroken, true, false))
            return;
        _moduleMove?.Stop();
        // The strength comes from the unit's own speed and facing, not from the push received:
        // speed 3 facing right gives X 6.
        _owner.Push(new Vector3(AiStateJump.FacingSign(_moduleMove) * 2f * (_owner.Data?.MoveSpeed ?? 0f), 0f, 0f), false);
        ToBroken();
    }

    private void ToBroken() => StateMachine.CurrentState = new AiStateBroke(StateMachine, _owner, _returnState);
}
