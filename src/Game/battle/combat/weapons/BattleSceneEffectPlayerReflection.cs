using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile of the owner's weapon bounces off solid walls <c>Amount</c> times, losing a
/// third of its damage on each bounce after the first ones; the next solid wall ends it.
/// </summary>
public class BattleSceneEffectPlayerReflection : BattleSceneEffect
{
    private int _reflectCount;
    private readonly Dictionary<BattleSceneAmmo, int> _ammoDic = [];
    private BattleSceneWeaponHook? _hook;
    private Action<BattleSceneWeaponUseInfo>? _onShot;
    private Action<BattleSceneWeaponHitInfo>? _onHitTarget;
    private Action<BattleSceneAmmo>? _onDestroyAmmo;

    /// <summary>The projectiles followed and the bounces each has left.</summary>
    public IReadOnlyDictionary<BattleSceneAmmo, int> Tracked => _ammoDic;

    private BattleSceneWeaponHook Hook => _hook ??= new BattleSceneWeaponHook(OnChangeWeapon, Attach, Detach);

    protected override void OnSetAttribute() => _reflectCount = (int)FloatAttribute(AttributeType.Amount);

    public override bool Refresh() => true;

    protected override void OnInitialize() => Owner?.AddEffect(this, true);

    protected override void Subscribe()
    {
        if (!IsDestroyed)
            Hook.Subscribe(Owner);
    }

    protected override void UnSubscribe() => _hook?.UnSubscribe();

    public void OnChangeWeapon(BattleSceneWeapon weapon)
    {
        UnSubscribe();
        Subscribe();
    }

    private void Attach(BattleSceneWeapon weapon)
    {
        weapon.OnUseEvent += _onShot ??= OnShot;
        weapon.OnPreHitPlaceEvent += _onHitTarget ??= OnHitTarget;
    }

    private void Detach(BattleSceneWeapon weapon)
    {
        weapon.OnUseEvent -= _onShot;
        weapon.OnPreHitPlaceEvent -= _onHitTarget;
    }

    public void OnShot(BattleSceneWeaponUseInfo use)
    {
        ArgumentNullException.ThrowIfNull(use);
        if (use.Ammo is not { } ammo)
            return;
        ammo.AddEffect(AmmoEffectedType.Reflection);
        ammo.OnDestroyEvent -= _onDestroyAmmo;
        ammo.OnDestroyEvent += _onDestroyAmmo ??= OnDestroyAmmo;
        _ammoDic[ammo] = _reflectCount;
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Ammo is not { } ammo || !_ammoDic.TryGetValue(ammo, out var left))
            return;
        if (left <= 0)
        {
            ammo.RemoveEffect(AmmoEffectedType.Reflection);
            OnDestroyAmmo(ammo);
            return;
        }
        var total = ammo.TotalDamage;
        ammo.SetExtraDamage((int)((left / -3f + 1f) * -total));
        ammo.AddEffect(AmmoEffectedType.Reflection);
        _ammoDic[ammo] = left - 1;
    }

    public void OnDestroyAmmo(BattleSceneAmmo ammo)
    {
        ArgumentNullException.ThrowIfNull(ammo);
        ammo.OnDestroyEvent -= _onDestroyAmmo;
        _ammoDic.Remove(ammo);
    }

    protected override void OnRemove()
    {
        UnSubscribe();
        foreach (var ammo in _ammoDic.Keys.ToArray())
            if (IsAlive(ammo))
                ammo.OnDestroyEvent -= _onDestroyAmmo;
        _ammoDic.Clear();
        if (Owner is { } owner && IsAlive(owner))
            owner.RemoveEffect(this);
    }
}
