namespace Duskwater.Ironvale;

/// <summary>
/// The windows and flows the home screen opens that other parts of the game own: the battle start and
/// the unfinished-run offer, the time-reward, subscription, offer and daily-reward windows, and the
/// crystal and gold exchanges. Each owner connects its own; <see cref="HomeConnections"/> answers until then.
/// </summary>
public interface IHomeConnections
{
    /// <summary>Whether a battle can be started from the home screen at all.</summary>
    bool CanStartBattle { get; }

    void InitializeSaveGame(Action onDone, Action onInter);

    /// <summary>Starts level 0 of a usual stage, or offers its saved checkpoint first.</summary>
    void StartBattle(int stage, Action onDone, Action<string> onFail);

    /// <summary>The time reward window; a tap on its tile brings the currency panel along, the home's own popup does not.</summary>
    void ShowTimeReward(Core.TalentTimeReward talent, bool currencyPanel);

    void ShowSubscription(Static.ShopPack pack);

    void ShowSpecialOffers(ShopPackCategory category, List<Core.ShopOffer> offers);

    void ShowDailyReward();

    /// <summary>The shortfall of a crystal purchase, with the purchase to run again once the crystals are there.</summary>
    void ShowExchangeCrystals(int needCrystals, Action onBuy);

    /// <summary>The shortfall of a gold purchase, with the purchase to run again once the gold is there.</summary>
    void ShowExchangeGold(long needGold, Action onBuy);
}
