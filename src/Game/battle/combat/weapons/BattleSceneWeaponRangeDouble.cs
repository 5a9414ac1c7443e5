using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A projectile weapon that keeps its template's own muzzles (two guns), whatever the unit hands over.</summary>
public class BattleSceneWeaponRangeDouble : BattleSceneWeaponRange
{
    public override void SetShotPoints(Transform[] points)
    {
    }
}
