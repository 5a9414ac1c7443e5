using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The home screen's connections while battles, the shop's windows and the rewards' windows are not
/// in the game: no battle starts (Play stays off), there is never an unfinished run to continue, the
/// offers of a category open the special-offer window, the daily tile opens the calendar, the time reward opens its window, a crystal or gold shortfall says so in the black line,
/// and the windows that do not exist yet are logged and not shown.
/// </summary>
public sealed class HomeConnections : IHomeConnections
{
    public const string NeedCrystalsKey = "window_black_line_warning_need_crystals";
    public const string NeedGoldKey = "window_black_line_warning_need_gold";

    public bool CanStartBattle => false;

    public void InitializeSaveGame(Action onDone, Action onInter) => onInter();

    public void StartBattle(int stage, Action onDone, Action<string> onFail) => onFail("battles are not in the game yet");

    public void ShowTimeReward(Core.TalentTimeReward talent, bool currencyPanel)
    {
        ProfileWindowTemplates.RegisterAll(GameContext.Current.Runtime);
        WindowManager.Instance?.Show<WindowTalentTimeReward>(new WindowManager.WindowSettings { CurrencyPanel = currencyPanel })?.Initialize(talent);
    }

    public void ShowSubscription(Static.ShopPack pack) => NotYet("the subscription offer for " + pack.Id);

    public void ShowSpecialOffers(ShopPackCategory category, List<Core.ShopOffer> offers)
    {
        if (category == ShopPackCategory.Ads)
        {
            NotYet("the ad-unlocked offers window");
            return;
        }
        ProfileWindowTemplates.RegisterAll(GameContext.Current.Runtime);
        WindowManager.Instance?.Show<WindowSpecialOffer>()?.Initialize(offers, true);
    }

    public void ShowDailyReward()
    {
        ProfileWindowTemplates.RegisterAll(GameContext.Current.Runtime);
        WindowManager.Instance?.Show<WindowDailyReward>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize();
    }

    public void ShowExchangeCrystals(int needCrystals, Action onBuy) =>
        WindowManager.Instance?.Show<WindowBlackLineWarning>()?.Initialize(NeedCrystalsKey, true);

    public void ShowExchangeGold(long needGold, Action onBuy) =>
        WindowManager.Instance?.Show<WindowBlackLineWarning>()?.Initialize(NeedGoldKey, true);

    private static void NotYet(string what) => Log.Info($"The home screen does not open {what}: it is not in the game yet.");
}
