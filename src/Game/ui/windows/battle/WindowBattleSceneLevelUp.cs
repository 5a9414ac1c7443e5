using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>
/// The ability choice of a run level; the close action, if any, runs when the window closes. Level-ups
/// that come while it is open show in it in turn, and each one's close action runs at the close.
/// </summary>
public sealed class WindowBattleSceneLevelUp : BattlePlainWindow
{
    public BattleSceneUnitPlayer? Player { get; private set; }

    public int Level { get; private set; }

    public bool IsFree { get; private set; }

    public void Initialize(Action? onClose, BattleSceneUnitPlayer? player, int level, bool freeAbilities)
    {
        Player = player;
        Level = level;
        IsFree = freeAbilities;
        Title.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(BattleWindowKeys.LevelUpTitle), level + 1);
        Body.Text = freeAbilities ? LocalizationHelper.GetLocale(BattleWindowKeys.LevelUpFree) : "";
        AlsoOnClosed(onClose);
    }

    protected override string TitleKey => BattleWindowKeys.LevelUpTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
        [("Continue", BattleWindowKeys.Continue, true, Close)];
}
