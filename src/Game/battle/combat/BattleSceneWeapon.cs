using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>A unit's weapon, carried on the unit; its record says what it fires.</summary>
public class BattleSceneWeapon : Component
{
    public Static.Weapon? Data;

    public BattleSceneUnit? Owner;
}
