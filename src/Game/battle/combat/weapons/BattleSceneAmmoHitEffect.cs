using System.Numerics;
using Duskwater.Engine;
using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>Shows a visual at each hit point of its projectile; the visual stays there while the projectile flies on.</summary>
public sealed class BattleSceneAmmoHitEffect : Component
{
    private BattleSceneAmmo? _ammo;
    private GameObject? _effect;
    private Vector3 _position;
    private bool _shown;
    private Action<BattleSceneWeaponHitInfo>? _onHit;

    public BattleSceneAmmo? Ammo { get => _ammo; set => _ammo = value; }

    /// <summary>The hit visual (template data), restarted by hiding and showing it.</summary>
    public GameObject? Effect { get => _effect; set => _effect = value; }

    protected override void Awake()
    {
        _ammo ??= GetComponent<BattleSceneAmmo>();
        _onHit = OnAmmoHit;
        _effect?.SetActive(false);
        if (_ammo is null)
            return;
        _ammo.OnInitializeEvent += OnAmmoInitialize;
        _ammo.OnPartsHitEvent += _onHit;
    }

    protected override void OnDestroy()
    {
        if (_ammo is null)
            return;
        _ammo.OnInitializeEvent -= OnAmmoInitialize;
        _ammo.OnPartsHitEvent -= _onHit;
    }

    // Only a shown visual on a projectile still flying (one that passed or bounced) is carried off its
    // hit point. Most projectiles alive are fading and have nothing to carry, so this leaves the frame's
    // pass once there is nothing to do, and only a hit brings it back.
    protected override void Update()
    {
        if (_shown && _ammo is { IsDestroyed: false } && _effect is not null)
            _effect.Transform.Position = _position;
        else
            Enabled = false;
    }

    private void OnAmmoInitialize()
    {
        _shown = false;
        _effect?.SetActive(false);
        Enabled = false;
    }

    private void OnAmmoHit(BattleSceneWeaponHitInfo hit)
    {
        _position = hit.Position;
        if (_effect is null)
            return;
        _shown = true;
        _effect.SetActive(false);
        _effect.Transform.Position = _position;
        _effect.SetActive(true);
        Enabled = true;
    }
}
