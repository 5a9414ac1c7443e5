using System.Collections;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The tick timer of timed effects: a count of N ticks <see cref="TickTime"/> seconds of game time
/// apart, then one more tick at the end of that frame and the end action. A count of 0 or less gives
/// that last tick and the end at the end of the starting frame. Parking the effect stops it.
/// </summary>
public class BattleSceneEffectModuleTimer : BattleSceneEffectModule
{
    private Action? _onEnd;
    private float _time;
    private float _timeMax;
    private float _tickTime = 1f;
    private Routine? _destroyCoroutine;

    private static readonly WaitForEndOfFrame _endOfFrame = new();
    private WaitForSeconds? _tickWait;

    public float TickTime => _tickTime;

    public bool IsWork => _destroyCoroutine is not null;

    public float Time => _time;

    public void SetAttribute(float time)
    {
        _time = time;
        _timeMax = time;
    }

    public void SetTick(float seconds) => _tickTime = seconds;

    public void SetPeriod(float seconds) => _tickTime = seconds;

    /// <summary>The action at the end of the count, replacing an earlier one.</summary>
    public void SubsribeTimeEnd(Action? onEnd) => _onEnd = onEnd;

    public Action? OnEnd { get => _onEnd; set => _onEnd = value; }

    /// <summary>Starts counting from the current count; nothing while the object is inactive.</summary>
    public override void Initialize()
    {
        try
        {
            if (!GameObject.ActiveInHierarchy)
                return;
            StopRoutine(_destroyCoroutine);
            _destroyCoroutine = StartRoutine(Ticks());
        }
        catch (Exception ex)
        {
            var active = IsAlive(this) ? GameObject.ActiveInHierarchy.ToString() : "";
            Log.Info($"error on module timer {ex} \n {Name} : {active} : {_destroyCoroutine}");
        }
    }

    /// <summary>The count back to its full value; an idle timer starts again, a ticking one keeps its current wait.</summary>
    public void Refresh()
    {
        _time = _timeMax;
        if (_destroyCoroutine is null)
            Initialize();
    }

    /// <summary>Stops counting without the end action.</summary>
    public void Stop()
    {
        StopRoutine(_destroyCoroutine);
        _destroyCoroutine = null;
    }

    private IEnumerator Ticks()
    {
        while (true)
        {
            yield return _endOfFrame;
            if (_time <= 0f)
            {
                _effect?.Tick();
                _destroyCoroutine = null;
                _onEnd?.Invoke();
                yield break;
            }
            if (_tickWait is null || _tickWait.Seconds != _tickTime)
                _tickWait = new WaitForSeconds(_tickTime);
            yield return _tickWait;
            _time -= 1f;
            _effect?.Tick();
        }
    }
}
