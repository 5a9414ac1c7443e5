using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>By a weapon-scaled chance (<c>Chance</c>), sets off the blast named by <c>Effect</c> where a hit lands.</summary>
public class BattleSceneEffectPlayerAoe : BattleSceneEffectPlayerWeaponHit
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
        if (_effect is null || Owner is not { } owner)
            return;
        PlaySound(SoundSet.Explosion);
        EffectsFactory?.InstantEffect(owner, _effect, hit.Position);
    }

    protected override void OnWeaponHit(BattleSceneWeaponHitInfo hit) => OnHitTarget(hit);
}
