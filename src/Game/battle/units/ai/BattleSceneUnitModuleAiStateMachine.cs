using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Drives an enemy, boss or pet through one current <see cref="AiState"/>: runs it each frame and each
/// 0.1 s of game time while the unit is free (not stunned, not frozen by an action, not using its weapon),
/// switches states on request and runs the states' delayed actions as its own routines.
/// </summary>
public class BattleSceneUnitModuleAiStateMachine : BattleSceneUnitModule
{
    public const float PostUpdatePeriod = 0.1f;

    private BattleSceneUnit? _ownerUnit;
    private AiState? _currentState;
    private readonly Stack<SubscriptionScope> _spareHooks = new();
    private readonly SubscriptionScope _hooks = new();
    // Kept, so a unit back from the pool makes no delegate for its hook.
    private Action? _onInitialize;
    // Passes keep to a fixed 0.1 s beat of game time rather than waiting 0.1 s afresh each time, so a
    // frame that lands a hair early does not push every later pass back by a frame.
    private const double BeatTolerance = 1e-4;
#pragma warning disable IDE1006 // the wait keeps the name its callers know
    private readonly WaitUntil updateYield;
#pragma warning restore IDE1006
    private Routine? _update;
    // The pass loop, rewound at every start, so a unit back from the pool takes no new routine for it.
    private LoopBody? _loopBody;
    private Routine? _loopRoutine;
    private double _nextPass;
    // The first state of the last life and its type: a unit back from the pool that starts in the same
    // state enters it again, renewed, rather than building one each life.
    private AiState? _lastFirst;
    private AiStateType _lastFirstType;

    public BattleSceneUnitModuleAiStateMachine() => updateYield = new WaitUntil(() => Runtime.Clock.Time + BeatTolerance >= _nextPass);

    public Static.Ai? Data { get; set; }

    public BattleSceneUnitModuleAction? ModuleAction { get; set; }

    public BattleSceneUnit? OwnerUnit => _ownerUnit;

    /// <summary>The running state; assigning exits the old one, makes the new one current, then enters it.</summary>
    public AiState? CurrentState
    {
        get => _currentState;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _currentState?.Exit();
            _currentState = value;
            value.Enter(null);
        }
    }

    /// <summary>True when the unit may act: not stunned, no Freeze action, its weapon (if any) not in use.</summary>
    public bool IsFree =>
        _ownerUnit is { } unit
        && !unit.GetState(UnitStateType.IsStunned)
        && ModuleAction is not { IsBusy: true }
        && (unit.Weapon is not { } weapon || !IsAlive(weapon) || !weapon.IsUse);

    public void SetData(Static.Ai data) => Data = data;

    /// <summary>An empty scope for a state's events; the next state may be built before the last one exits, so two can be out.</summary>
    internal SubscriptionScope RentHooks() => _spareHooks.TryPop(out var scope) ? scope : new SubscriptionScope();

    internal void ReturnHooks(SubscriptionScope scope) => _spareHooks.Push(scope);

    /// <summary>Builds a fresh state of the type (also for the type already running) and switches to it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No state class stands for the type; the current state stays.</exception>
    public void ChangeState(AiStateType type)
    {
        var unit = _ownerUnit ?? throw new InvalidOperationException("The AI machine has no unit.");
        CurrentState = BuildState(type, unit) ?? throw new ArgumentOutOfRangeException(nameof(type), type, "No AI state is built for this type.");
    }

    // A life's first state; every state of the last life has exited by now, the kept one with them.
    private void StartIn(AiStateType type)
    {
        var unit = _ownerUnit ?? throw new InvalidOperationException("The AI machine has no unit.");
        if (_currentState is null && _lastFirst is { } kept && _lastFirstType == type && kept.Renew(unit))
        {
            CurrentState = kept;
            return;
        }
        ChangeState(type);
        (_lastFirst, _lastFirstType) = (_currentState, type);
    }

    /// <summary>The state object the type stands for, with no return state; none for types no class serves.</summary>
    protected virtual AiState? BuildState(AiStateType type, BattleSceneUnit unit) => type switch
    {
        AiStateType.MoveNormal => new AiStateMoveWalk(this, unit, AiStateType.None),
        AiStateType.MoveTank => new AiStateMoveTank(this, unit, AiStateType.None),
        AiStateType.Droid => new AiStateDroid(this, unit, AiStateType.None),
        AiStateType.MoveWalkPhysic => new AiStateMoveWalkPhysic(this, unit, AiStateType.None),
        AiStateType.Jump => new AiStateJump(this, unit, null, AiStateType.None),
        AiStateType.JumpNormal => new AiStateJumpNormal(this, unit, AiStateType.None),
        AiStateType.Broken => new AiStateBroke(this, unit, AiStateType.None),
        AiStateType.Fly => new AiStateMoveFly(this, unit, AiStateType.None),
        AiStateType.MoveBug => new AiStateMoveBug(this, unit, AiStateType.None),
        AiStateType.Plant1 => new AiStatePlant1(this, unit, AiStateType.None),
        AiStateType.Plant2 => new AiStatePlant2(this, unit, AiStateType.None),
        AiStateType.Test => new AiStateTest(this, unit, AiStateType.None),
        AiStateType.Guard => new AiStateGuard(this, unit, AiStateType.None),
        AiStateType.BossSpider => new AiStateBossSpider(this, unit, AiStateType.None),
        AiStateType.BossHornet => new AiStateBossHornet(this, unit, AiStateType.None),
        AiStateType.BossWorm => new AiStateBossWorm(this, unit, AiStateType.None),
        AiStateType.BossToad1 => new AiStateBossToad1(this, unit, AiStateType.None),
        AiStateType.BossToad2 => new AiStateBossToad2(this, unit, AiStateType.None),
        AiStateType.BossSuperSoldier => new AiStateBossSuperSoldier(this, unit, AiStateType.None),
        AiStateType.BossSuperSoldier1 => new AiStateBossSuperSoldier1(this, unit, AiStateType.None),
        _ => null,
    };

    /// <summary>Calls the action once after the game-time delay, unless stopped first; states stop theirs when they clear.</summary>
    public Routine DelayAction(Action? action, float time) => StartRoutine(Delay(action, time));

    public void StopDelayAction(Routine? routine) => routine?.Stop();

    public void StartMachine()
    {
        StopMachine();
        _nextPass = Runtime.Clock.Time;
        _update = _loopRoutine = RestartRoutine(_loopRoutine, (_loopBody ??= new LoopBody(this)).Rewind());
    }

    public void StopMachine()
    {
        _update?.Stop();
        _update = null;
    }

    protected override void OnSetOwner() => _ownerUnit = Owner as BattleSceneUnit;

    protected override void Subscribe()
    {
        if (Owner is not null)
        {
            Owner.OnInitializeEvent += _onInitialize ??= OnInitialize;
            _hooks.Add(Owner, this, static (o, m) => o.OnInitializeEvent -= m._onInitialize);
        }
    }

    protected override void UnSubscribe() => _hooks.Clear();

    protected override void OnInitialize()
    {
        Data = _ownerUnit?.Data is { } data ? AiProvider.Instance.GetItem(data.Ai) : null;
        ModuleAction = Owner?.GetModule<BattleSceneUnitModuleAction>(false, true);
    }

    protected override void OnLateInitialize()
    {
        // A record naming no AI at all is a unit driven from outside (scripted or tested): quietly idle.
        if (Data is null && string.IsNullOrEmpty(_ownerUnit?.Data?.Ai))
            return;
        if (Data is null)
        {
            // A data error: the unit stays idle rather than failing its whole initialisation.
            Log.Error("AI record " + (_ownerUnit?.Data?.Ai ?? "") + " not found for unit " + Owner?.Name);
            return;
        }
        if (Data.States.Count == 0)
            return;
        var first = Data.States[0];
        try
        {
            StartIn(first);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Error("AI state " + first + " has no class, unit " + Owner?.Name + " stays idle");
        }
    }

    protected override void OnDeath()
    {
        StopMachine();
        if (_currentState is not { } state)
            return;
        state.Exit();
        state.OnDead();
        _currentState = null;
    }

    protected override void OnEnable() => StartMachine();

    protected override void OnDisable()
    {
        var state = _currentState;
        if (state is not null)
        {
            state.Exit();
            _currentState = null;
        }
        StopMachine();
    }

    protected override void Update()
    {
        if (_currentState is { } state && IsFree)
            state.Update();
    }

    private void Pass()
    {
        // After a long frame one pass runs, not a burst catching up.
        if (Runtime.Clock.Time - _nextPass > PostUpdatePeriod)
            _nextPass = Runtime.Clock.Time;
        if (_currentState is { } state && IsFree)
            state.PostUpdate();
    }

    // Forever: wait for the next beat, then one pass.
    private sealed class LoopBody(BattleSceneUnitModuleAiStateMachine machine) : IEnumerator
    {
        private bool _waited;

        public object? Current { get; private set; }

        public LoopBody Rewind()
        {
            _waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_waited)
                machine.Pass();
            _waited = true;
            machine._nextPass += PostUpdatePeriod;
            Current = machine.updateYield;
            return true;
        }

        public void Reset() => Rewind();
    }

    private static IEnumerator Delay(Action? action, float time)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }
}
