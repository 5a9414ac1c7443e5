namespace Duskwater.Ironvale;

/// <summary>The spider boss: a flying zombie's body that runs diagonals; it dies the same way.</summary>
public class BattleSceneUnitBossSpider : BattleSceneUnitFlyZombie
{
}
