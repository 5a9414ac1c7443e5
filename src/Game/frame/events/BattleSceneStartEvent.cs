namespace Duskwater.Ironvale;

/// <summary>The battle of a level has started; scene-placed units and givers react to it.</summary>
public readonly struct BattleSceneStartEvent
{
    public BattleSceneStartEvent(BattleSceneController controller) => Controller = controller;

    public BattleSceneController Controller { get; }
}
