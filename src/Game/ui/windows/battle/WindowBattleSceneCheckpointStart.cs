namespace Duskwater.Ironvale;

/// <summary>The start of a run at a checkpoint: when the player goes on, the close action runs and the window closes.</summary>
public sealed class WindowBattleSceneCheckpointStart : BattlePlainWindow
{
    public BattleSceneUnitPlayer? Player { get; private set; }

    public string? Stage { get; private set; }

    public int Level { get; private set; }

    public void Initialize(BattleSceneUnitPlayer? player, string stage, int level, Action? onClose)
    {
        Player = player;
        Stage = stage;
        Level = level;
        OnClosed(onClose);
    }

    protected override string TitleKey => BattleWindowKeys.CheckpointStartTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
        [("Continue", BattleWindowKeys.Continue, true, Close)];
}
