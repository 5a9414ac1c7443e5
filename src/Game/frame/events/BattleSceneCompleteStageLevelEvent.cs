namespace Duskwater.Ironvale;

/// <summary>A run has ended: the stage and the number of the level it ended on.</summary>
public readonly struct BattleSceneCompleteStageLevelEvent
{
    public readonly Static.Stage Stage;
    public readonly int LevelNumber;

    public BattleSceneCompleteStageLevelEvent(Static.Stage stage, int levelNumber)
    {
        Stage = stage;
        LevelNumber = levelNumber;
    }
}
