/*
 * Turns each profile window request into two steps: the private Show helper opens the window, and
 * Initialize then fills it with the request's data. Show takes the current manager, makes sure the
 * templates are registered on that manager's runtime and returns the window or null. A null result
 * skips Initialize, so the request is dropped without an error.
 */
namespace Duskwater.Ironvale;

/// <summary>
/// The profile's windows through the window manager: each request shows its window (created from its
/// template on first use) and initialises it at once. Nothing is shown once the manager is gone.
/// </summary>
public sealed class WindowManagerProfileWindows : IProfileWindows
{
    public bool IsWindowHomeIsUpper => WindowHelper.IsWindowHomeIsUpper();

    /// <summary>
    /// When no window is shown, onClose is not called from here, so a caller cannot count on it to
    /// continue its flow.
    /// </summary>
    public void ShowShopReward(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy, Action? onClose) =>
        Show<WindowShopReward>()?.Initialize(items, currencies, features, energy, onClose);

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
        Show<WindowDailyRewardTake>()?.Initialize(freeItems, freeCurrencies, freeFeatures, freeEnergy, extraItems, extraCurrencies, extraFeatures, extraEnergy, freeAction, extraAction);

    public void ShowChestItemsReward(Static.Chest chest, Static.ChestRewardContainer reward) =>
        Show<WindowChestItemsReward>(new WindowManager.WindowSettings { CurrencyPanel = true })?.Initialize(chest, reward);

    public void ShowSpecialOffer(List<Core.ShopOffer> offers, bool lookAllMode) => Show<WindowSpecialOffer>()?.Initialize(offers, lookAllMode);

    public void ShowSpecialOffer(Core.ShopOffer offer) => Show<WindowSpecialOffer>()?.Initialize(offer);

    public void ShowSpecialOfferBonus(Core.ShopOffer offer) => Show<WindowSpecialOfferBonus>()?.Initialize(offer);

    /// <summary>
    /// Asks for the pause through the window settings, unlike the other requests here.
    /// </summary>
    public void ShowLevelUp(int oldLevel, Action? onClose) =>
        Show<WindowLevelUp>(new WindowManager.WindowSettings { Pause = true })?.Initialize(oldLevel, onClose);

    private static T? Show<T>(WindowManager.WindowSettings? settings = null) where T : WindowBase
    {
        var manager = WindowManager.Instance;
        if (manager is null)
            return null;
        // Registration comes before manager.Show, which needs the template to create the window.
        // Repeating it on each request is cheap, because RegisterAll skips templates that the
        // runtime already has.
        ProfileWindowTemplates.RegisterAll(manager.Runtime);
        return manager.Show<T>(settings);
    }
}
