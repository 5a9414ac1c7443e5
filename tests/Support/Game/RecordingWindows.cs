/*
 * Takes the place of the profile's windows without opening any: each call stores its arguments in
 * the list for its kind and returns at once. Closing callbacks are dropped, while the two daily
 * reward actions are kept for a test to run. Only the chest call runs test code, through
 * OnChestShown.
 */
namespace Duskwater.Ironvale.Tests.Support;

/// <summary>Records every window request with its arguments; the home window's place is set by the test.</summary>
internal sealed class RecordingWindows : IProfileWindows
{
    public bool IsWindowHomeIsUpper { get; set; }

    /// <summary>
    /// The tuples hold the caller's own list instances, so a list changed after the call also
    /// changes here.
    /// </summary>
    public List<(List<Static.ItemContainer> Items, List<Static.CurrencyContainer> Currencies, List<Static.FeatureContainer> Features, int Energy)> ShopRewards { get; } = [];

    public List<DailyTake> DailyTakes { get; } = [];

    public List<(Static.Chest Chest, Static.ChestRewardContainer Reward)> ChestRewards { get; } = [];

    /// <summary>Offer windows in order: the window's name and the offer ids it got.</summary>
    public List<(string Window, List<string> Ids)> Offers { get; } = [];

    public List<int> LevelUps { get; } = [];

    /// <summary>Runs when the chest reward is shown, so a test can look at the profile at that moment.</summary>
    public Action? OnChestShown { get; set; }

    /// <summary>
    /// The onClose callback is neither stored nor run, so work the caller leaves for closing does
    /// not happen.
    /// </summary>
    public void ShowShopReward(List<Static.ItemContainer> items, List<Static.CurrencyContainer> currencies, List<Static.FeatureContainer> features, int energy, Action? onClose) =>
        ShopRewards.Add((items, currencies, features, energy));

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
        DailyTakes.Add(new DailyTake(freeItems, freeCurrencies, freeFeatures, freeEnergy, extraItems, extraCurrencies, extraFeatures, extraEnergy, freeAction, extraAction));

    public void ShowChestItemsReward(Static.Chest chest, Static.ChestRewardContainer reward)
    {
        // Stored before the hook runs, so the hook already finds this reward as the last entry;
        // the caller resumes only once the hook returns.
        ChestRewards.Add((chest, reward));
        OnChestShown?.Invoke();
    }

    /// <summary>
    /// Ids are copied out at call time, so offers "a" and "b" give ("WindowSpecialOffer", ["a",
    /// "b"]). The lookAllMode flag is not kept, and a one-offer list looks the same as the
    /// single-offer overload.
    /// </summary>
    public void ShowSpecialOffer(List<Core.ShopOffer> offers, bool lookAllMode) => Offers.Add(("WindowSpecialOffer", [.. offers.Select(o => o.Id)]));

    public void ShowSpecialOffer(Core.ShopOffer offer) => Offers.Add(("WindowSpecialOffer", [offer.Id]));

    public void ShowSpecialOfferBonus(Core.ShopOffer offer) => Offers.Add(("WindowSpecialOfferBonus", [offer.Id]));

    public void ShowLevelUp(int oldLevel, Action? onClose) => LevelUps.Add(oldLevel);

    /// <summary>
    /// Record equality compares these lists by reference, so check members one by one. Neither
    /// action has run when the entry is stored; invoke Free or Extra to act as the player's choice.
    /// </summary>
    internal sealed record DailyTake(
        List<Static.ItemContainer> FreeItems,
        List<Static.CurrencyContainer> FreeCurrencies,
        List<Static.FeatureContainer> FreeFeatures,
        int FreeEnergy,
        List<Static.ItemContainer> ExtraItems,
        List<Static.CurrencyContainer> ExtraCurrencies,
        List<Static.FeatureContainer> ExtraFeatures,
        int ExtraEnergy,
        Action Free,
        Action<bool> Extra);
}
