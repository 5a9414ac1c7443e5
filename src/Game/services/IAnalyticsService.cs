namespace Duskwater.Ironvale;

/// <summary>
/// The game's analytics. Every operation sends at once and returns nothing; none waits for the
/// platform behind it. Main thread only.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Starts the analytics for the profile; called once at start-up, before any event.</summary>
    void Initialize(string playerId);

    /// <summary>The design event "start_game": sent once, at the first start of a new player.</summary>
    void StartGame();

    /// <summary>A pack was bought (any way of paying).</summary>
    void BuyShopPack(string pack);

    /// <summary>A currency came with a bought pack: its type name, the amount, the pack's type name and id.</summary>
    void BuyCurrency(string currencyType, int amount, string itemType, string itemId);

    /// <summary>A design event with exactly that name.</summary>
    void CustomEvent(string eventName);

    /// <summary>A chest was opened, with how it was paid and whether at a sale price.</summary>
    void OpenChest(Static.Chest chest, ShopPackBuyType buyType, bool sale);
}
