using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile of the owner's weapon passes through up to <c>Amount</c> enemies: the first takes
/// full damage and a double push, each later one a further 1/<c>Amount</c> less; the projectile ends
/// at the last. Side copies of the triple shot end at their first enemy.
/// </summary>
public class BattleSceneEffectPlayerPenetration : BattleSceneEffectPlayerAmmoCounter
{
    public override WeaponStages ActsThrough => WeaponStages.Shot | WeaponStages.PreHit | WeaponStages.AfterHit;

    private Action<BattleSceneWeaponHitInfo>? _onHitTarget;
    private Action<BattleSceneWeaponHitInfo>? _onAfterHitTarget;

    protected override AmmoEffectedType Mark => AmmoEffectedType.Penetration;

    protected override void AttachHits(BattleSceneWeapon weapon)
    {
        weapon.OnPreHitTargetEvent += _onHitTarget ??= OnHitTarget;
        weapon.OnAfterHitTargetEvent += _onAfterHitTarget ??= OnAfterHitTarget;
    }

    protected override void DetachHits(BattleSceneWeapon weapon)
    {
        weapon.OnPreHitTargetEvent -= _onHitTarget;
        weapon.OnAfterHitTargetEvent -= _onAfterHitTarget;
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Ammo is not { } ammo || !TryGetLeft(ammo, out var left))
            return;
        if (ammo.HasEffect(AmmoEffectedType.Triple))
        {
            ammo.RemoveEffect(AmmoEffectedType.Penetration);
            OnDestroyAmmo(ammo);
            return;
        }
        var first = left == Amount;
        ammo.SetExtraPercent(ammo.ExtraDamagePercent - (first ? 0f : 1f / Amount));
        ammo.SetPushPowerPercent(first ? 1f : 0f);
        SetLeft(ammo, left - 1);
    }

    public void OnAfterHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (hit.Ammo is not { } ammo || !TryGetLeft(ammo, out var left) || left > 0)
            return;
        OnDestroyAmmo(ammo);
        ammo.DestroyAmmo();
    }
}
