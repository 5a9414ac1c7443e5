using static Duskwater.Ironvale.BattleSceneWeapon;

namespace Duskwater.Ironvale;

/// <summary>By a weapon-scaled chance (<c>Chance</c>), sets a hit enemy on fire with the burn named by <c>Effect</c>, or renews its burn.</summary>
public class BattleSceneEffectPlayerBurn : BattleSceneEffectPlayerChanceEffect
{
    public override void Execute(BattleSceneWeaponHitInfo hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        if (Effect is { } effect)
            RefreshOrCreate(effect, hit);
    }
}
