namespace Duskwater.Ironvale;

/// <summary>A spawn marker of an arena spawn point; drawn as any spawn marker.</summary>
public sealed class BattleSceneEditorFieldItemSpawnArena : BattleSceneEditorFieldItemSpawn
{
}
