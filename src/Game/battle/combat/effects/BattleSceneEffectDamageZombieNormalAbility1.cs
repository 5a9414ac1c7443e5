namespace Duskwater.Ironvale;

/// <summary>The walking zombie's first ability: a damage figure only.</summary>
public class BattleSceneEffectDamageZombieNormalAbility1 : BattleSceneEffectDamage
{
}
