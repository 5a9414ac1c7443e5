/*
 * Turns each window request into one information line in the log, so the profile's economy can run
 * with no screen. The show methods build a short text from their arguments and pass it with a
 * window name to Request, which writes the line at once. No state is kept, so calls may come in
 * any order.
 */
using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The profile's windows while no window framework stands behind them: each request is written to the
/// log, nothing is shown and no action is run. The home window is never on top, so no offer is shown.
/// </summary>
public sealed class LoggedProfileWindows : IProfileWindows
{
    public const string LinePrefix = "Window requested: ";

    public bool IsWindowHomeIsUpper => false;

    /// <summary>
    /// onClose is dropped, so a grant the caller put in it does not happen.
    /// </summary>
    public void ShowShopReward(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy, Action? onClose) =>
        Request("WindowShopReward", $"{Describe(items, currencies, features)}, energy {energy}");

    /// <summary>
    /// Neither action runs, so neither side of the reward is taken through this call.
    /// </summary>
    public void ShowDailyRewardTake(
        List<Static.ItemContainer> freeItems,
        List<Static.CurrencyContainer> freeCurrencies,
        List<Static.FeatureContainer> freeFeatures,
        int freeEnergy,
        List<Static.ItemContainer> extraItems,
        List<Static.CurrencyContainer> extraCurrencies,
        List<Static.FeatureContainer> extraFeatures,
        int extraEnergy,
        Action freeAction,
        Action<bool> extraAction) =>
        Request("WindowDailyRewardTake",
            $"free {Describe(freeItems, freeCurrencies, freeFeatures)}, energy {freeEnergy}; extra {Describe(extraItems, extraCurrencies, extraFeatures)}, energy {extraEnergy}");

    public void ShowChestItemsReward(Static.Chest chest, Static.ChestRewardContainer reward) =>
        Request("WindowChestItemsReward", $"{chest.Rarity} chest of {chest.StageId}, {reward.ItemContainer.Count} items, {reward.Currency.Count} currencies");

    /// <summary>
    /// Offers a and b with lookAllMode give "Window requested: WindowSpecialOffer (a, b (look
    /// all))"; an empty list leaves the brackets empty.
    /// </summary>
    public void ShowSpecialOffer(List<Core.ShopOffer> offers, bool lookAllMode) =>
        Request("WindowSpecialOffer", string.Join(", ", offers.Select(o => o.Id)) + (lookAllMode ? " (look all)" : ""));

    public void ShowSpecialOffer(Core.ShopOffer offer) => Request("WindowSpecialOffer", offer.Id);

    public void ShowSpecialOfferBonus(Core.ShopOffer offer) => Request("WindowSpecialOfferBonus", offer.Id);

    /// <summary>
    /// Logs oldLevel as passed, without the 1 that ProfileSummary adds to the level it prints.
    /// </summary>
    public void ShowLevelUp(int oldLevel, Action? onClose) => Request("WindowLevelUp", "from level " + oldLevel);

    /// <summary>
    /// Counts list entries, not amounts; a null list throws here.
    /// </summary>
    private static string Describe(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features) =>
        $"{items.Count} items, {currencies.Count} currencies, {features.Count} features";

    private static void Request(string window, string what) => Log.Info(LinePrefix + window + " (" + what + ")");
}
