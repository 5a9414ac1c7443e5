using System.Globalization;
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// Analytics that only writes each design event to the log, one information line per event, with the
/// event name the analytics platform would receive. Used until a platform adapter stands behind
/// <see cref="IAnalyticsService"/>.
/// </summary>
public sealed class AnalyticsLogService : IAnalyticsService
{
    public const string LinePrefix = "Analytics design event: ";
    public const string StartGameEvent = "start_game";

    public void Initialize(string playerId) => Log.Info("Analytics started for player " + playerId);

    public void StartGame() => Design(StartGameEvent);

    public void BuyShopPack(string pack) => Design("buy_shop_pack_" + pack);

    public void BuyCurrency(string currencyType, int amount, string itemType, string itemId) =>
        Design(string.Format(CultureInfo.InvariantCulture, "buy_currency_{0}_{1}_{2}_{3}", currencyType, amount, itemType, itemId));

    public void CustomEvent(string eventName) => Design(eventName);

    public void OpenChest(Static.Chest chest, ShopPackBuyType buyType, bool sale)
    {
        ArgumentNullException.ThrowIfNull(chest);
        Design(string.Format(CultureInfo.InvariantCulture, "chest_open_{0}_{1}_{2}", chest.Rarity, buyType, sale ? "sale" : "no_sale"));
    }

    private static void Design(string name) => Log.Info(LinePrefix + name);
}
