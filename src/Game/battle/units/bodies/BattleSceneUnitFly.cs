namespace Duskwater.Ironvale;

/// <summary>A plain flying unit (the hornet's minion): the unit's own life and death, its model bobbing.</summary>
public class BattleSceneUnitFly : BattleSceneUnit
{
}
