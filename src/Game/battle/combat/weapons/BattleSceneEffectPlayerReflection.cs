using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile of the owner's weapon bounces off solid walls <c>Amount</c> times, losing a
/// third of its damage on each bounce after the first ones; the next solid wall ends it.
/// </summary>
public class BattleSceneEffectPlayerReflection : BattleSceneEffectPlayerAmmoCounter
{
    public override WeaponStages ActsThrough => WeaponStages.Shot | WeaponStages.PreHit;

    private Action<BattleSceneWeaponHitInfo>? _onHitTarget;

    protected override AmmoEffectedType Mark => AmmoEffectedType.Reflection;

    protected override void AttachHits(BattleSceneWeapon weapon) => weapon.OnPreHitPlaceEvent += _onHitTarget ??= OnHitTarget;

    protected override void DetachHits(BattleSceneWeapon weapon) => weapon.OnPreHitPlaceEvent -= _onHitTarget;

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Ammo is not { } ammo || !TryGetLeft(ammo, out var left))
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
        SetLeft(ammo, left - 1);
    }
}
