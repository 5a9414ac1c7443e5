/*
 * Plays one sound through the audio manager whenever its projectile raises the parts-hit event.
 * Awake takes the projectile from its own object unless one was assigned earlier, and subscribes
 * there; OnDestroy unsubscribes.
 */
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>Plays a sound at every hit of its projectile.</summary>
public sealed class BattleSceneAmmoAudioEffect : Component
{
    private BattleSceneAmmo? _ammo;
    private string _audioId = "";
    private Action<BattleSceneWeaponHitInfo>? _onHit;

    public BattleSceneAmmo? Ammo { get => _ammo; set => _ammo = value; }

    public string AudioId { get => _audioId; set => _audioId = value ?? ""; }

    protected override void Awake()
    {
        _ammo ??= GetComponent<BattleSceneAmmo>();
        // Kept in a field so that OnDestroy removes the same delegate that was added here.
        _onHit = OnAmmoHit;
        if (_ammo is not null)
            _ammo.OnPartsHitEvent += _onHit;
    }

    protected override void OnDestroy()
    {
        if (_ammo is not null)
            _ammo.OnPartsHitEvent -= _onHit;
    }

    private void OnAmmoHit(BattleSceneWeaponHitInfo hit)
    {
        _ = hit;
        AudioManager.Instance?.PlayOneShot(_audioId);
    }
}
