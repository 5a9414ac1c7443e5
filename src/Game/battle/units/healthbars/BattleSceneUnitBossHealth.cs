namespace Duskwater.Ironvale;

/// <summary>A boss's health bar over its body: the numbered bar, with its sections and numbers.</summary>
public class BattleSceneUnitBossHealth : BattleSceneUnitModuleHealthNumbers
{
}
