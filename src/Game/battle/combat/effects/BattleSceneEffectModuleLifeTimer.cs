using System.Collections;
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

    protected virtual IEnumerator DestroyDelay()
    {
        if (_lifeTime <= 0f)
            yield return null;
        else
            yield return new WaitForSeconds(_lifeTime);
        _coroutine = null;
        _effect?.Remove(true);
    }

    protected virtual void OnEffectDestroy()
    {
    }

    protected virtual void OnEffectInitialize() => StartDelay();

    protected void StartDelay()
    {
        StopRoutine(_coroutine);
        _coroutine = StartRoutine(DestroyDelay());
    }
}
