namespace Duskwater.Ironvale;

/// <summary>A level has been set up: its controller, player, stage, wave rows and level number.</summary>
public readonly struct BattleSceneInitializeEvent
{
    public readonly BattleSceneController Controller;
    public readonly Static.Stage Stage;
    public readonly int StageLevelNumber;
    public readonly List<Static.StageLevel> Waves;
    public readonly BattleSceneUnit? Player;

    public BattleSceneInitializeEvent(BattleSceneController controller, BattleSceneUnit? player, Static.Stage stage, List<Static.StageLevel> waves, int stageLevelNumber)
    {
        Controller = controller;
        Player = player;
        Stage = stage;
        Waves = waves;
        StageLevelNumber = stageLevelNumber;
    }
}
