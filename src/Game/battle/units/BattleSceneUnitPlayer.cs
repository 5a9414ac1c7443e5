namespace Duskwater.Ironvale;

/// <summary>The player's unit, one per battle scene; level objects tell the player by this class.</summary>
public class BattleSceneUnitPlayer : BattleSceneUnit
{
}
