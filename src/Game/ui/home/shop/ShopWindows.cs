namespace Duskwater.Ironvale;

/// <summary>
/// Opens the shop's windows from anywhere: each show registers the templates it needs, shows the window
/// (with the currency panel where the window needs the wallet in view) and initialises it at once.
/// Nothing is shown once the window manager is gone.
/// </summary>
public static class ShopWindows
{
    /// <summary>A crystal shortfall; <paramref name="onBuy"/> runs once the offered pack has been bought.</summary>
    public static WindowExchangeCrystals? ShowExchangeCrystals(long needCrystals, Action? onBuy)
    {
        var window = Show<WindowExchangeCrystals>(true);
        window?.Initialize(needCrystals, onBuy);
        return window;
    }

    /// <summary>A gold shortfall, paid in crystals; <paramref name="onBuy"/> runs after the exchange.</summary>
    public static WindowExchangeGold? ShowExchangeGold(long needGold, Action? onBuy)
    {
        var window = Show<WindowExchangeGold>(true);
        window?.Initialize(needGold, onBuy);
        return window;
    }

    public static WindowSubscription? ShowSubscription(Static.ShopPack pack)
    {
        var window = Show<WindowSubscription>(false);
        window?.Initialize(pack);
        return window;
    }

    public static WindowChest? ShowChest(ChestRarity kind)
    {
        var window = Show<WindowChest>(false);
        window?.Initialize(kind);
        return window;
    }

    public static WindowSpecialOfferAds? ShowOffersAds(List<Core.ShopOffer> offers)
    {
        var window = Show<WindowSpecialOfferAds>(false);
        window?.Initialize(offers);
        return window;
    }

    private static T? Show<T>(bool currencyPanel) where T : WindowBase
    {
        var manager = WindowManager.Instance;
        if (manager is null)
            return null;
        ProfileWindowTemplates.RegisterAll(manager.Runtime);
        return manager.Show<T>(currencyPanel ? new WindowManager.WindowSettings { CurrencyPanel = true } : null);
    }
}
