namespace Duskwater.Ironvale;

/// <summary>
/// The battle windows' connections while the shop's exchange windows are not in the game: a crystal
/// shortfall says how many crystals are missing in the black line, and no exchange is ever open.
/// </summary>
public sealed class BattleWindowConnections : IBattleWindowConnections
{
    public const string NeedCrystalsKey = "window_black_line_warning_need_crystals";

    public bool IsExchangeOpen => false;

    public void ShowExchangeCrystals(int needCrystals, Action onBuy)
    {
        var text = LocalizationHelper.GetLocale(NeedCrystalsKey) + ": " + needCrystals.ToString(System.Globalization.CultureInfo.InvariantCulture);
        WindowManager.Instance?.Show<WindowBlackLineWarning>()?.Initialize(text, false);
    }
}
