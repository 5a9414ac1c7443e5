using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>By a weapon-scaled chance (<c>Chance</c>), sets a hit enemy on fire with the burn named by <c>Effect</c>, or renews its burn.</summary>
public class BattleSceneEffectPlayerBurn : BattleSceneEffectPlayerWeaponHit
{
    private Static.Effect? _effect;

    protected override void OnSetAttribute()
    {
        BaseChance = FloatAttribute(AttributeType.Chance);
        _effect = RequiredEffect(AttributeType.Effect);
    }

    public void OnHitTarget(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effect is null || BattleSceneWeaponHook.IsMirror(hit))
            return;
        if (Roll())
            Execute(hit);
    }

    public void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (_effect is not null)
            RefreshOrCreate(_effect, hit);
    }

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHitTarget(hit);
}
