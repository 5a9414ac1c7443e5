using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile the trigger fires gets a parallel twin: the original is lifted by <c>Offset</c>,
/// a silent copy flies below it, and both lose <c>Multiplier</c> of their damage.
/// </summary>
public class BattleSceneEffectPlayerDoubleShot : BattleSceneEffectPlayerExtraShot
{
    protected override AmmoEffectedType CopyMark => AmmoEffectedType.Double;

    protected override void PrepareOriginal(BattleSceneAmmo ammo)
    {
        ammo.Transform.Position += new Vector3(0f, Offset, 0f);
        ammo.SetExtraPercent(ammo.ExtraDamagePercent - Multiplier);
    }

    protected override void FireCopies(BattleSceneWeaponRange weapon, BattleSceneAmmo ammo) =>
        weapon.UseCopyDirection(ammo.ModuleMove?.Direction ?? Vector3.UnitX);
}
