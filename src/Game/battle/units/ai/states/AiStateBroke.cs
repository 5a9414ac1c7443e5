using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Holds a knocked-over unit (IsBroken) until it is back on its feet: after 5 s at the latest, sooner once
/// it has lain still on the ground for its rest time, or when other code clears IsBroken. Then it hands
/// back to its return state.
/// </summary>
public class AiStateBroke : AiState
{
    public const float LongUnBrokeSeconds = 5f;
    public const float RestSpeed = 0.5f;

    private float _awakeTime = 1f;
    private Routine? _longUnBrokeCoroutine;
    private readonly BattleSceneUnitModuleMovementGraph? _moduleMove;
    private readonly BattleSceneUnitModuleAction? _moduleAction;

    public AiStateBroke(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
        : base(stateMachine, unit, returnState)
    {
        StateType = AiStateType.Broken;
        _moduleMove = Module<BattleSceneUnitModuleMovementGraph>();
        _moduleAction = Module<BattleSceneUnitModuleAction>();
    }

    public float AwakeTime => _awakeTime;

    /// <summary>
    /// The body's vertical speed: the rag doll's (on the centre of mass) while it has the body, else the unit's.
    /// </summary>
    public float CurrentYVel
    {
        get
        {
            var ragDoll = _owner.GetState(UnitStateType.IsBroken) || _owner.Animator is { Enabled: false };
            var body = ragDoll ? _owner.CenterMass.GameObject.GetComponent<Rigidbody>() ?? _owner.Rigidbody : _owner.Rigidbody;
            return MathF.Abs(body?.Velocity.Y ?? 0f);
        }
    }

    protected override void OnEnter()
    {
        if (!IsCurrent)
        {
            Log.Error("FUC");
            return;
        }
        if (!_owner.GetState(UnitStateType.IsBroken) && !_owner.SetState(UnitStateType.IsBroken, true, false))
        {
            StateMachine.ChangeState(ReturnOrWalk);
            return;
        }
        _longUnBrokeCoroutine = StateMachine.DelayAction(UnBroke, LongUnBrokeSeconds);
    }

    protected override void OnExit() => StateMachine.StopDelayAction(_longUnBrokeCoroutine);

    public override void PostUpdate()
    {
        // A developer key: stand the unit up at once.
        if (_owner.Runtime.App.IsDebugBuild && _owner.Runtime.Input.GetKeyUp(Key.U))
        {
            _owner.SetState(UnitStateType.IsBroken, false, false);
            return;
        }
        if (!IsCurrent || _owner.GetState(UnitStateType.IsDead) || _moduleAction is { IsBusy: true })
            return;
        if (!_owner.GetState(UnitStateType.IsBroken))
        {
            StateMachine.ChangeState(ReturnOrWalk);
            return;
        }
        if (CurrentYVel > RestSpeed || _moduleMove is not { IsGrounded: true })
            return;
        if (_awakeTime <= 0f)
            UnBroke();
        else
            // By the pass, not the frame, so standing up takes as long at any frame rate.
            _awakeTime -= BattleSceneUnitModuleAiStateMachine.PostUpdatePeriod;
    }

    public void UnBroke()
    {
        if (!IsCurrent)
        {
            Log.Error("FUCK DE HELL");
            return;
        }
        _owner.SetState(UnitStateType.IsBroken, false, false);
    }
}
