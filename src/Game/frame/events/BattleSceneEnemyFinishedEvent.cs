namespace Duskwater.Ironvale;

/// <summary>A level has no enemies left to kill: at its start, or after its last wave.</summary>
public readonly struct BattleSceneEnemyFinishedEvent
{
}
