namespace Duskwater.Ironvale;

/// <summary>The battle of a level has ended; scene-placed units and givers react to it.</summary>
public readonly struct BattleSceneEndEvent
{
    public BattleSceneEndEvent(BattleSceneController controller) => Controller = controller;

    public BattleSceneController Controller { get; }
}
