namespace Duskwater.Ironvale;

/// <summary>The place of a unit's hit effects among its modules; the flashes themselves are the recolorer's and the outliner's.</summary>
public class BattleSceneUnitModuleHitEffectsHandler : BattleSceneUnitModule
{
}
