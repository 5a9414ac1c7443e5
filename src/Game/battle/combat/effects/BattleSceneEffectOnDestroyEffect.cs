/*
 * Switches a particle object by the start and end events of the linked effect: off at a start, on
 * at an end. Awake makes the hooks and OnDestroy drops them, so the effect has to be linked before
 * Awake runs.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>Shows end particles when its effect ends; hides them at each start.</summary>
public sealed class BattleSceneEffectOnDestroyEffect : Component
{
    private BattleSceneEffect? _effect;
    private float _lifeTime = 2f;
    private GameObject? _destroyParticle;
    /// <summary>
    /// Stays at -1 until the first start or end event sets it to the life time.
    /// </summary>
    private float _timer = -1f;
    private bool _isDestroyed;
    private Action? _onDestroy;
    private Action? _onInitialize;

    public BattleSceneEffect? Effect { get => _effect; set => _effect = value; }

    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    public GameObject? DestroyParticle { get => _destroyParticle; set => _destroyParticle = value; }

    public float Timer => _timer;

    protected override void Awake()
    {
        if (_effect is null)
            return;
        _effect.OnInitializeEvent += _onInitialize ??= OnEffectInitialize;
        _effect.OnDestroyEvent += _onDestroy ??= OnEffectDestroy;
    }

    protected override void OnDestroy()
    {
        if (_effect is null)
            return;
        // If Awake found no effect, the stored delegate is still null, and removing null from an
        // event does nothing.
        _effect.OnInitializeEvent -= _onInitialize;
        _effect.OnDestroyEvent -= _onDestroy;
    }

    protected override void Update()
    {
        if (!_isDestroyed)
            return;
        _timer -= Runtime.Clock.DeltaTime;
        if (_timer <= 0f)
            _isDestroyed = false;
    }

    private void OnEffectInitialize()
    {
        _destroyParticle?.SetActive(false);
        _timer = _lifeTime;
    }

    private void OnEffectDestroy()
    {
        _timer = _lifeTime;
        // This class hides the particles again only at the next start event.
        _destroyParticle?.SetActive(true);
    }
}
