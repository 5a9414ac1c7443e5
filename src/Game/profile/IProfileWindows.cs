namespace Duskwater.Ironvale;

/// <summary>
/// The windows that the profile's rewards, chests and offers open, one operation per window with the
/// window's own initialisation arguments. Showing a window grants nothing: every grant happens in the
/// profile, before or in the actions it hands over. Main thread only.
/// </summary>
public interface IProfileWindows
{
    /// <summary>
    /// True when the home window is open and is the top window, or only the tutorial assistants or
    /// the currency panel are above it.
    /// </summary>
    bool IsWindowHomeIsUpper { get; }

    /// <summary>The reward tiles: cards of items, currencies, features and energy above 0; the action runs on close.</summary>
    void ShowShopReward(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy, Action? onClose);

    /// <summary>
    /// The daily reward's two sides. The free side runs <paramref name="freeAction"/>; the extra side runs
    /// <paramref name="extraAction"/> with true after a watched video or false after paying crystals.
    /// </summary>
    void ShowDailyRewardTake(
        List<Static.ItemContainer> freeItems,
        List<Static.CurrencyContainer> freeCurrencies,
        List<Static.FeatureContainer> freeFeatures,
        int freeEnergy,
        List<Static.ItemContainer> extraItems,
        List<Static.CurrencyContainer> extraCurrencies,
        List<Static.FeatureContainer> extraFeatures,
        int extraEnergy,
        Action freeAction,
        Action<bool> extraAction);

    /// <summary>A chest's roll, shown with the currency panel, before the roll is credited.</summary>
    void ShowChestItemsReward(Static.Chest chest, Static.ChestRewardContainer reward);

    /// <summary>The offers to page through; the window drops inactive ones and closes when none is left.</summary>
    void ShowSpecialOffer(List<Core.ShopOffer> offers, bool lookAllMode);

    /// <summary>One offer added to the offer window's list and shown.</summary>
    void ShowSpecialOffer(Core.ShopOffer offer);

    void ShowSpecialOfferBonus(Core.ShopOffer offer);

    /// <summary>The profile level-up, shown with the game paused.</summary>
    void ShowLevelUp(int oldLevel, Action? onClose);
}
