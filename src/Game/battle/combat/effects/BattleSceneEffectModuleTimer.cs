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

    // One body and routine for every start, so a mark renewed hit after hit allocates nothing.
    private TicksBody? _body;
    private Routine? _reused;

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
            // Started again from inside a tick or the end: a fresh body and routine, as the running
            // ones are still on the stack.
            if (_body is { IsMoving: true })
            {
                _body = null;
                _reused = null;
            }
            _destroyCoroutine = _reused = RestartRoutine(_reused, (_body ??= new TicksBody(this)).Rewind());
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

    private WaitForSeconds TickWait()
    {
        if (_tickWait is null || _tickWait.Seconds != _tickTime)
            _tickWait = new WaitForSeconds(_tickTime);
        return _tickWait;
    }

    // At the end of each frame: when the count is out, the last tick and the end; else wait a tick
    // time, count one down and tick.
    private sealed class TicksBody(BattleSceneEffectModuleTimer timer) : IEnumerator
    {
        private bool _waited;
        private bool _ended;

        public object? Current { get; private set; }

        public bool IsMoving { get; private set; }

        public TicksBody Rewind()
        {
            _waited = false;
            _ended = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_ended)
                return false;
            IsMoving = true;
            try
            {
                return Step();
            }
            finally
            {
                IsMoving = false;
            }
        }

        private bool Step()
        {
            if (Current is WaitForEndOfFrame)
            {
                if (timer._time <= 0f)
                {
                    _ended = true;
                    Current = null;
                    timer._effect?.Tick();
                    timer._destroyCoroutine = null;
                    timer._onEnd?.Invoke();
                    return false;
                }
                Current = timer.TickWait();
                _waited = true;
                return true;
            }
            if (_waited)
            {
                _waited = false;
                timer._time -= 1f;
                timer._effect?.Tick();
            }
            Current = _endOfFrame;
            return true;
        }

        public void Reset() => Rewind();
    }
}
