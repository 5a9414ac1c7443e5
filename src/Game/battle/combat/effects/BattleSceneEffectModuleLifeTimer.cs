using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Gives an effect a fixed life: <see cref="LifeTime"/> seconds of game time after each start it is
/// ended and parked. The on-end kinds start counting at the effect's end instead, so an end visual
/// can play on the still active object.
/// </summary>
public class BattleSceneEffectModuleLifeTimer : Component
{
    public const string WrongLinkLog = "BUG ON ";

    private BattleSceneEffect? _effect;
    private float _lifeTime = 2f;
    private Routine? _coroutine;
    private Action? _onDestroy;
    private Action? _onInitialize;

    // One body, wait and routine for every start, so an effect set up hit after hit allocates nothing.
    private DelayBody? _body;
    private Routine? _reused;
    private WaitForSeconds? _wait;

    public BattleSceneEffect? Effect { get => _effect; set => _effect = value; }

    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    public bool IsCounting => _coroutine is { IsDone: false, IsStopped: false };

    protected override void Awake()
    {
        if (_effect is null)
            return;
        _effect.OnInitializeEvent += _onInitialize ??= OnEffectInitialize;
        _effect.OnDestroyEvent += _onDestroy ??= OnEffectDestroy;
    }

    protected override void OnDisable()
    {
        StopRoutine(_coroutine);
        _coroutine = null;
    }

    protected override void OnDestroy()
    {
        if (_effect is null)
            return;
        _effect.OnInitializeEvent -= _onInitialize;
        _effect.OnDestroyEvent -= _onDestroy;
    }

    /// <summary>The template check: links the effect of its own object and says when it is linked to another one.</summary>
    public void EditorInitialize()
    {
        var own = GetComponent<BattleSceneEffect>();
        _effect ??= own;
        if (own is not null && !ReferenceEquals(own, _effect))
            Log.Info(WrongLinkLog + Name);
    }

    protected virtual void OnEffectDestroy()
    {
    }

    protected virtual void OnEffectInitialize() => StartDelay();

    protected void StartDelay()
    {
        StopRoutine(_coroutine);
        // Started again from inside its own end (the end can start the effect anew): a fresh body and
        // routine, as the running ones are still on the stack.
        if (_body is { IsMoving: true })
        {
            _body = null;
            _reused = null;
        }
        _coroutine = _reused = RestartRoutine(_reused, (_body ??= new DelayBody(this)).Rewind());
    }

    private WaitForSeconds Wait() => _wait is { } wait && wait.Seconds == _lifeTime ? wait : _wait = new WaitForSeconds(_lifeTime);

    // Waits the life time (a frame when it is 0 or less), then parks the effect.
    private sealed class DelayBody(BattleSceneEffectModuleLifeTimer timer) : SteppedRoutine
    {
        public bool IsMoving { get; private set; }

        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    Current = timer._lifeTime <= 0f ? null : timer.Wait();
                    return true;
                case 1:
                    Current = null;
                    timer._coroutine = null;
                    IsMoving = true;
                    try
                    {
                        timer._effect?.Remove(true);
                    }
                    finally
                    {
                        IsMoving = false;
                    }
                    return false;
                default:
                    return false;
            }
        }
    }
}
