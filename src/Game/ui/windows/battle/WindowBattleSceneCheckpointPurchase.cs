using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>The checkpoint offer at a level's exit: saving stores the checkpoint; the close action runs either way.</summary>
public sealed class WindowBattleSceneCheckpointPurchase : BattlePlainWindow
{
    public Static.StageLevelCheckpoint? Checkpoint { get; private set; }

    public string? Stage { get; private set; }

    public int Level { get; private set; }

    public void Initialize(Static.StageLevelCheckpoint checkpoint, string stage, int level, int levelShown, Action? onClose)
    {
        Checkpoint = checkpoint;
        Stage = stage;
        Level = level;
        Body.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(BattleWindowKeys.CheckpointPurchaseSubtitle), levelShown);
        OnClosed(onClose);
    }

    protected override string TitleKey => BattleWindowKeys.CheckpointPurchaseTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
    [
        ("Buy", BattleWindowKeys.CheckpointBuy, true, Buy),
        ("Decline", BattleWindowKeys.Decline, false, Close),
    ];

    private void Buy()
    {
        if (Stage is not null)
            CheckpointHelper.Save(Stage, Level);
        Close();
    }
}
