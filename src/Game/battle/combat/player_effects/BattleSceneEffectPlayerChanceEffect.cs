using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>
/// A weapon-hit ability that, by a weapon-scaled chance (<c>Chance</c>), brings the effect named by
/// <c>Effect</c> to a hit; mirrored copies of a shot roll nothing. The kinds say how the effect comes.
/// </summary>
public abstract class BattleSceneEffectPlayerChanceEffect : BattleSceneEffectPlayerWeaponHit
{
    private Static.Effect? _effect;

    /// <summary>The record brought to a hit; none when the attribute names nothing.</summary>
    protected Static.Effect? Effect => _effect;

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

    /// <summary>Brings the effect to the hit, without a roll.</summary>
    public abstract void Execute(BattleSceneWeaponHitInfo hit);

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHitTarget(hit);
}
