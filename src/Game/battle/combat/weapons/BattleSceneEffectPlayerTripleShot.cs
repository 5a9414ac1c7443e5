using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>
/// Every projectile the trigger fires gets two silent side copies, <c>Offset</c> degrees above and
/// below its flight, each losing <c>Multiplier</c> of its damage; the middle one keeps its damage.
/// </summary>
public class BattleSceneEffectPlayerTripleShot : BattleSceneEffectPlayerExtraShot
{
    protected override AmmoEffectedType CopyMark => AmmoEffectedType.Triple;

    protected override void FireCopies(BattleSceneWeaponRange weapon, BattleSceneAmmo ammo)
    {
        var d = ammo.ModuleMove?.Direction ?? Vector3.UnitX;
        var angle = Offset * MathF.PI / 180f;
        weapon.UseCopyDirection(Rotate(d, angle));
        weapon.UseCopyDirection(Rotate(d, -angle));
    }

    /// <summary>The direction turned about the z axis, counter-clockwise for a positive angle.</summary>
    public static Vector3 Rotate(Vector3 direction, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector3(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos, direction.Z);
    }
}
