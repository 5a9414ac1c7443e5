/*
 * Empties the trail renderer when the component is enabled or disabled and when the projectile
 * raises its initialize event. Awake fills in references that were not assigned and subscribes to
 * the projectile; OnDestroy undoes both subscriptions.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The trail of a projectile, cleared at each start so a reused projectile draws no line from its last flight.</summary>
public class BattleSceneAmmoTrailRender : Component
{
    private BattleSceneAmmo? _ammo;
    private TrailRenderer? _trail;

    public BattleSceneAmmo? Ammo { get => _ammo; set => _ammo = value; }

    public TrailRenderer? Trail { get => _trail; set => _trail = value; }

    protected override void Awake()
    {
        _ammo ??= GetComponent<BattleSceneAmmo>();
        _trail ??= GetComponent<TrailRenderer>();
        if (_ammo is null)
            return;
        _ammo.OnDestroyEvent += OnAmmoDestroy;
        _ammo.OnInitializeEvent += OnEffectInitialize;
    }

    /// <summary>
    /// Does nothing while no trail is known.
    /// </summary>
    protected override void OnEnable() => _trail?.Clear();

    protected override void OnDisable() => _trail?.Clear();

    protected override void OnDestroy()
    {
        if (_ammo is null)
            return;
        _ammo.OnDestroyEvent -= OnAmmoDestroy;
        _ammo.OnInitializeEvent -= OnEffectInitialize;
    }

    /// <summary>
    /// Does nothing here, but is already subscribed, so a derived class only has to override it.
    /// </summary>
    protected virtual void OnAmmoDestroy(BattleSceneAmmo ammo)
    {
    }

    protected virtual void OnEffectInitialize() => _trail?.Clear();
}
