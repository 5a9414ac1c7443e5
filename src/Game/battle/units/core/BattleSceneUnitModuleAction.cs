namespace Duskwater.Ironvale;

/// <summary>
/// Holds a unit's one running timed action. A new action replaces the running one without ending it
/// (its callbacks never run); the unit's death cancels it. Counted down each frame on game time.
/// </summary>
public class BattleSceneUnitModuleAction : BattleSceneUnitModule
{
    // Kept over the unit's lives: its modules let go and listen again at each one.
    public CallbackList<UnitModuleAction> OnActionStartEvent = new();
    public CallbackList OnActionEndEvent = new();

    private UnitModuleAction? _currentAction;
    private Action? _onEnd;

    /// <summary>The running action; writing ends the running one with <c>End</c> and starts the new one.</summary>
    public UnitModuleAction? CurrentAction
    {
        get => _currentAction;
        set
        {
            _currentAction?.End(false);
            _currentAction = value;
            if (value is null)
                return;
            value.Start(_onEnd ??= OnEnd);
            OnActionStartEvent.Invoke(value);
        }
    }

    /// <summary>A Freeze action runs.</summary>
    public bool IsBusy => _currentAction is { Settings.Type: UnitModuleActionActionType.Freeze };

    /// <summary>Drops the running action (no callbacks), then makes <paramref name="action"/> current and started.</summary>
    public UnitModuleAction StartAction(UnitModuleAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _currentAction = null;
        OnActionEndEvent.Invoke();
        CurrentAction = action;
        return action;
    }

    public void EndAction()
    {
        var action = _currentAction;
        action?.End(false);
        _currentAction = null;
    }

    public void Stop() => _currentAction?.Stop();

    protected override void OnDeath()
    {
        _currentAction?.Cancel();
        _currentAction = null;
    }

    protected override void Update() => _currentAction?.Tick(Runtime.Clock.DeltaTime);

    private void OnEnd()
    {
        _currentAction = null;
        OnActionEndEvent.Invoke();
    }
}
