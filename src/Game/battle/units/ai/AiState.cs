namespace Duskwater.Ironvale;

/// <summary>
/// One stay in one AI state: built for it by the machine or by another state, entered once, exited once,
/// then dropped. Hooks: <see cref="Update"/> each frame and <see cref="PostUpdate"/> each 0.1 s while the
/// unit is free; <see cref="OnClear"/> at both ends of the stay; <see cref="OnDead"/> after the last exit
/// when the unit dies. Anything else reaches a state only through events it subscribed itself.
/// </summary>
public abstract class AiState
{
    public AiStateType StateType;
    public BattleSceneUnitModuleAiStateMachine StateMachine;
#pragma warning disable IDE1006 // the states share these by the names their authors gave them
    protected BattleSceneUnit _owner;
    protected AiStateType _returnState;
#pragma warning restore IDE1006

    protected AiState(BattleSceneUnitModuleAiStateMachine stateMachine, BattleSceneUnit unit, AiStateType returnState)
    {
        ArgumentNullException.ThrowIfNull(stateMachine);
        ArgumentNullException.ThrowIfNull(unit);
        StateMachine = stateMachine;
        _owner = unit;
        _returnState = returnState;
    }

    public BattleSceneUnit Owner => _owner;

    public AiStateType ReturnState => _returnState;

    /// <summary>True while this object is the machine's running state; stale handlers test it first.</summary>
    protected bool IsCurrent => ReferenceEquals(StateMachine.CurrentState, this);

    /// <summary>The state an interrupting state hands back to: None stands for MoveNormal.</summary>
    protected AiStateType ReturnOrWalk => _returnState == AiStateType.None ? AiStateType.MoveNormal : _returnState;

    /// <summary>Rule rolls come from the battle's seeded source.</summary>
    protected Duskwater.Engine.RandomSource Random => _owner.Battle?.Random ?? _owner.Runtime.Random;

    public void Enter(AiState? oldState)
    {
        OnClear();
        OnEnter();
    }

    public void Exit()
    {
        OnClear();
        OnExit();
    }

    public void Clear() => OnClear();

    public virtual void Update()
    {
    }

    public virtual void PostUpdate()
    {
    }

    public virtual void OnTakeDamage(int damage)
    {
    }

    public virtual void OnDead()
    {
    }

    protected virtual void OnClear()
    {
    }

    protected virtual void OnEnter()
    {
    }

    protected virtual void OnExit()
    {
    }

    /// <summary>A whole roll from 0 to 99.</summary>
    protected int Roll() => Random.Range(0, 100);

    protected T? Module<T>() where T : BattleSceneUnitModule, new() => _owner.GetModule<T>(false, true);
}
