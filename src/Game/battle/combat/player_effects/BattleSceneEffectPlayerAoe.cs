using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>By a weapon-scaled chance (<c>Chance</c>), sets off the blast named by <c>Effect</c> where a hit lands.</summary>
public class BattleSceneEffectPlayerAoe : BattleSceneEffectPlayerChanceEffect
{
    public override void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (Effect is not { } effect || Owner is not { } owner)
            return;
        PlaySound(SoundSet.Explosion);
        EffectsFactory?.InstantEffect(owner, effect, hit.Position);
    }
}
