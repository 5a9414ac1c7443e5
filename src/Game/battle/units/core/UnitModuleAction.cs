using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// One timed action of a unit, used once: started by the unit's action module, counted down on game
/// time by its <see cref="Tick"/>, ended by time or by <see cref="End"/>.
/// </summary>
public class UnitModuleAction
{
    private Action? _onEnd;
#pragma warning disable CS0169, IDE0051 // kept for the cancel callback the actions declare; nothing sets it
    private Action? _onCancel;
#pragma warning restore CS0169, IDE0051
    private float _timer;

    public UnitModuleAction(UnitModuleActionSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
    }

    public UnitModuleActionSettings Settings { get; }

    public UnitModuleActionActionStateType State { get; private set; }

    /// <summary>Seconds left.</summary>
    public float Timer => _timer;

    public void Start(Action? onEnd)
    {
        State = UnitModuleActionActionStateType.InProgress;
        _onEnd = onEnd;
        _timer = Settings.Time;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> game seconds; at 0 or less the action ends.</summary>
    public void Tick(float deltaTime)
    {
        if (State == UnitModuleActionActionStateType.IsEnd)
        {
            Log.Info("FACK");
            return;
        }
        _timer -= deltaTime;
        if (_timer <= 0f)
            End(false);
    }

    /// <summary>Ends the action: the end callback first, then the settings' <c>EndAction</c> (which may start the next one).</summary>
    public void End(bool force)
    {
        _ = force;
        State = UnitModuleActionActionStateType.IsEnd;
        _onEnd?.Invoke();
        Settings.EndAction?.Invoke();
    }

    public void Stop()
    {
        State = UnitModuleActionActionStateType.IsPause;
        _onEnd?.Invoke();
    }

    public void Continue()
    {
        if (State == UnitModuleActionActionStateType.IsPause)
            State = UnitModuleActionActionStateType.InProgress;
    }

    /// <summary>Drops the action without any callback.</summary>
    public void Cancel() => State = UnitModuleActionActionStateType.IsCancel;

    public virtual void Progress()
    {
    }
}
