using System.Numerics;

namespace Duskwater.Ironvale;

/// <summary>The module that decides when a unit may strike its target with its weapon.</summary>
public class BattleSceneUnitModuleAttack : BattleSceneUnitModule
{
    /// <summary>A target exists, no Freeze action runs and the target is within the weapon's range.</summary>
    public virtual bool IsCanAttack()
    {
        var owner = Owner;
        if (owner is not BattleSceneUnit { Weapon: { } weapon } unit || !IsAlive(weapon) || weapon.Data is not { } data)
            return false;
        var target = unit.GetModule<BattleSceneUnitModuleTarget>(false, false)?.Target;
        if (target is null || !IsAlive(target))
            return false;
        if (unit.GetModule<BattleSceneUnitModuleAction>(false, false) is { IsBusy: true })
            return false;
        return Vector2.Distance(new Vector2(unit.Position.X, unit.Position.Y), new Vector2(target.Position.X, target.Position.Y)) <= data.Range;
    }
}
