namespace Duskwater.Ironvale;

/// <summary>
/// The game's analytics. Every operation sends at once and returns nothing; none waits for the
/// platform behind it. Main thread only.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Starts the analytics for the profile; called once at start-up, before any event.</summary>
    void Initialize(string playerId);

    void SetTutorialStep(int step);

    /// <summary>A pack was bought (any way of paying).</summary>
    void BuyShopPack(string pack);

    /// <summary>A currency came with a bought pack: its type name, the amount, the pack's type name and id.</summary>
    void BuyCurrency(string currencyType, int amount, string itemType, string itemId);

    /// <summary>A real-money purchase of the pack, in cents of US dollars.</summary>
    void RealBuy(Static.ShopPack pack);

    void FirstDeath();

    /// <summary>The design event "start_game": sent once, at the first start of a new player.</summary>
    void StartGame();

    /// <summary>A design event with exactly that name and a value.</summary>
    void CustomEvent(string eventName, float val);

    /// <summary>A design event with exactly that name.</summary>
    void CustomEvent(string eventName);

    /// <summary>The start of a progression (a level).</summary>
    void StartGame(string levelInfo);

    /// <summary>The end of a progression, won or failed.</summary>
    void EndGame(string levelInfo, bool isWin);

    /// <summary>A resurrection: 0 free, 1 by ads, any other paid.</summary>
    void Resurrection(int type);

    /// <summary>Energy bought: 0 by ads, any other paid.</summary>
    void BuyEnergy(int type);

    /// <summary>A roulette spin: 0 free, any other by ads.</summary>
    void Roulette(int type);

    void Death(Static.Stage stage, int level);

    void ExitGame(Static.Stage stage, int level, bool death);

    /// <summary>A chest was opened, with how it was paid and whether at a sale price.</summary>
    void OpenChest(Static.Chest chest, ShopPackBuyType buyType, bool sale);

    void AdEvent(AnalyticsAdAction action, AnalyticsAdType type, string placement, int duration);
}
