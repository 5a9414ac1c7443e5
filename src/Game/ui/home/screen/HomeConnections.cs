namespace Duskwater.Ironvale;

/// <summary>
/// The home screen's connections while battles are not in the game: no battle starts (Play stays off),
/// there is never an unfinished run to continue, the offers of a category open the special-offer
/// window (the ad-unlocked ones their own), the daily tile opens the calendar, the time reward and the
/// subscription open their windows, and a crystal shortfall opens the crystal exchange.
/// </summary>
public sealed class HomeConnections : IHomeConnections
{
    public const string NeedCrystalsKey = "window_black_line_warning_need_crystals";

    public bool CanStartBattle => false;

    public void InitializeSaveGame(Action onDone, Action onInter) => onInter();

    public void StartBattle(int stage, Action onDone, Action<string> onFail) => onFail("battles are not in the game yet");

    public void ShowTimeReward(Core.TalentTimeReward talent, bool currencyPanel)
    {
        ProfileWindowTemplates.RegisterAll(GameContext.Current.Runtime);
        WindowManager.Instance?.Show<WindowTalentTimeReward>(new WindowManager.WindowSettings { CurrencyPanel = currencyPanel })?.Initialize(talent);
    }

    public void ShowSubscription(Static.ShopPack pack) => ShopWindows.ShowSubscription(pack);

    public void ShowSpecialOffers(ShopPackCategory category, List<Core.ShopOffer> offers)
    {
        if (category == ShopPackCategory.Ads)
        {
            ShopWindows.ShowOffersAds(offers);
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

    public void ShowExchangeCrystals(int needCrystals, Action onBuy) => ShopWindows.ShowExchangeCrystals(needCrystals, onBuy);
}
