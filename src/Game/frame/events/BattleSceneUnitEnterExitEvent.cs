namespace Duskwater.Ironvale;

/// <summary>The player's unit entered a level's exit.</summary>
public readonly struct BattleSceneUnitEnterExitEvent
{
}
