using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>Poisons every enemy its owner's weapon hits with the poison named by <c>Effect</c>, or renews the poison there.</summary>
public class BattleSceneEffectPlayerPoisonAmmo : BattleSceneEffectPlayerWeaponHit
{
    private Static.Effect? _effectHot;

    protected override void OnSetAttribute() => _effectHot = RequiredEffect(AttributeType.Effect);

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effectHot is not null && !BattleSceneWeaponHook.IsMirror(hit))
            Execute(hit);
    }

    public void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effectHot is not null)
            RefreshOrCreate(_effectHot, hit);
    }

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHitTarget(hit);
}
