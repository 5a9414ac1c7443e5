namespace Duskwater.Ironvale;

/// <summary>The state of a level's controller.</summary>
public enum BattleSceneStateType
{
    UnStarted = 0,
    InProgress = 1,
    Finished = 2,
    EndGame = 3,
}
