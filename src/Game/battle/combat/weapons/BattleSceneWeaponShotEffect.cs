/*
 * Restarts a particle effect from the weapon's use event, which Start subscribes to and OnDestroy
 * leaves. The event comes once per projectile, so a use that fires three calls Play three times.
 */
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>The muzzle flash: plays its particles at every projectile fired.</summary>
public sealed class BattleSceneWeaponShotEffect : Component
{
    private ParticleSystem? _effect;
    private BattleSceneWeaponRange? _weapon;
    private Action<BattleSceneWeaponUseInfo>? _onShot;

    public ParticleSystem? Effect { get => _effect; set => _effect = value; }

    public BattleSceneWeaponRange? Weapon { get => _weapon; set => _weapon = value; }

    protected override void Start()
    {
        _weapon ??= GetComponent<BattleSceneWeaponRange>();
        // A weapon set beforehand wins over the lookup. The stored delegate also tells OnDestroy
        // whether Start ever subscribed.
        if (_weapon is not null)
            _weapon.OnUseEvent += _onShot ??= OnShot;
        _effect?.GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_weapon is not null && _onShot is not null)
            _weapon.OnUseEvent -= _onShot;
    }

    private void OnShot(BattleSceneWeaponUseInfo use)
    {
        _ = use;
        _effect?.Play();
    }
}
