using System.Globalization;

namespace Duskwater.Ironvale;

/// <summary>The end of a run: the gold, experience and cards won; the close action runs when the window closes.</summary>
public sealed class WindowBattleSceneResult : BattlePlainWindow
{
    public Static.Stage? Stage { get; private set; }

    public Static.StageLevel? Wave { get; private set; }

    public bool IsLast { get; private set; }

    public IReadOnlyDictionary<Static.Item, int> Cards { get; private set; } = new Dictionary<Static.Item, int>();

    public long Gold { get; private set; }

    public int Experience { get; private set; }

    public int LevelShown { get; private set; }

    public bool IsBest { get; private set; }

    public void Initialize(Static.Stage stage, Static.StageLevel? wave, bool isLast, Dictionary<Static.Item, int> cards, long gold, int experience, int levelShown, bool isBest, Action? onClose)
    {
        Stage = stage;
        Wave = wave;
        IsLast = isLast;
        Cards = cards ?? [];
        Gold = gold;
        Experience = experience;
        LevelShown = levelShown;
        IsBest = isBest;
        Body.Text = string.Format(CultureInfo.InvariantCulture, LocalizationHelper.GetLocale(BattleWindowKeys.ResultDescription), gold, experience, Cards.Values.Sum(), levelShown);
        OnClosed(onClose);
    }

    protected override string TitleKey => BattleWindowKeys.ResultTitle;

    protected override IEnumerable<(string Name, string Key, bool Primary, Action OnClick)> ButtonsOf() =>
        [("Close", WindowDialogKeys.Close, true, Close)];
}
