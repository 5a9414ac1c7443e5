namespace Duskwater.Ironvale;

/// <summary>The player's unit has died (before any resurrection).</summary>
public readonly struct BattleScenePlayerDeadEvent
{
    public BattleScenePlayerDeadEvent(BattleSceneController controller) => Controller = controller;

    public BattleSceneController Controller { get; }
}
