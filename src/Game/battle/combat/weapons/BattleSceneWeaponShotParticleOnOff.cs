/*
 * Ties the lifetime of new particles to a timer that each shot refills and Update runs down. Start
 * must run first, as it records the effect's own lifetime range and then sets the lifetime to
 * zero. The system itself is left looping; zero lifetime is what ends the smoke.
 */
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>Smoke that builds while shots keep coming: new particles live long right after a shot and not at all once firing stops.</summary>
public sealed class BattleSceneWeaponShotParticleOnOff : Component
{
    private ParticleSystem? _effect;
    private float _coolTime = 2f;
    private BattleSceneWeaponRange? _weapon;
    private float _coolTimer;
    private float _minLifeTime;
    private float _maxLifeTime;
    private Action<BattleSceneWeaponUseInfo>? _onShot;

    public ParticleSystem? Effect { get => _effect; set => _effect = value; }

    public float CoolTime { get => _coolTime; set => _coolTime = value; }

    public BattleSceneWeaponRange? Weapon { get => _weapon; set => _weapon = value; }

    public float CoolTimer => _coolTimer;

    protected override void Start()
    {
        _weapon ??= GetComponent<BattleSceneWeaponRange>();
        if (_weapon is not null)
            _weapon.OnUseEvent += _onShot ??= OnShot;
        if (_effect is null)
            return;
        _effect.GameObject.SetActive(true);
        _minLifeTime = _effect.StartLifetime.Min;
        _maxLifeTime = _effect.StartLifetime.Max;
        _effect.StartLifetime = 0f;
    }

    protected override void Update()
    {
        if (_coolTimer <= 0f)
            return;
        _coolTimer -= Runtime.Clock.DeltaTime;
        if (_effect is null)
            return;
        // The remaining seconds act as a factor on the recorded range: with a range of 0.5 to 1, 2
        // seconds left give 1 to 2, and 0.5 seconds left give 0.25 to 0.5.
        _effect.StartLifetime = _coolTimer > 0f ? new FloatRange(_coolTimer * _minLifeTime, _coolTimer * _maxLifeTime) : 0f;
    }

    protected override void OnDestroy()
    {
        if (_weapon is not null && _onShot is not null)
            _weapon.OnUseEvent -= _onShot;
    }

    private void OnShot(BattleSceneWeaponUseInfo use)
    {
        _ = use;
        // Only the first shot after a full cool-down restarts the system, so this test must come
        // before the timer is refilled below.
        if (_coolTimer <= 0f && _effect is not null)
        {
            if (!_effect.IsPlaying)
                _effect.Play();
            _effect.Loop = true;
        }
        _coolTimer = _coolTime;
    }
}
