namespace Duskwater.Ironvale;

/// <summary>
/// One stay in one AI state: built for it by the machine or by another state, entered once, exited once,
/// then dropped; only a life's first state may be kept by the machine and renewed as the next life's
/// first (<see cref="Renew"/>), when it has exited. Hooks: <see cref="Update"/> each frame and <see cref="PostUpdate"/> each 0.1 s while the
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
    private SubscriptionScope? _hooks;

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

    /// <summary>
    /// The events this stay listens to, all released by its exit at the latest. Borrowed from the
    /// machine's spares, so a stay, built afresh for every change of state, makes no scope of its own.
    /// </summary>
    protected SubscriptionScope Hooks => _hooks ??= StateMachine.RentHooks();

    /// <summary>Stops listening now, for a state that lets go of its events before its exit ends.</summary>
    protected void ClearHooks() => _hooks?.Clear();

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
        if (_hooks is not { } hooks)
            return;
        _hooks = null;
        hooks.Clear();
        StateMachine.ReturnHooks(hooks);
    }

    public void Clear() => OnClear();

    /// <summary>
    /// Makes the state, exited at the end of its unit's last life, as it was built, for the machine to
    /// enter it again as the new life's first state; false when it cannot, and the machine builds one.
    /// </summary>
    internal bool Renew(BattleSceneUnit unit) => _hooks is null && ReferenceEquals(unit, _owner) && OnRenew();

    /// <summary>Does again what the constructor did, with no new parts where the old ones serve; the default refuses.</summary>
    protected virtual bool OnRenew() => false;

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
