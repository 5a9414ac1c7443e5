using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>The templates of the windows that the profile's rewards, chests, offers and level-ups open, and the shop's own windows.</summary>
public static class ProfileWindowTemplates
{
    /// <summary>Registers each template that is not registered yet; safe to call before every show.</summary>
    public static void RegisterAll(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Register<WindowShopReward>(runtime, w => w.BuildLayout());
        Register<WindowDailyRewardTake>(runtime, w => w.BuildLayout());
        Register<WindowDailyReward>(runtime, w => w.BuildLayout());
        Register<WindowTalentTimeReward>(runtime, w => w.BuildLayout());
        Register<WindowChestItemsReward>(runtime, w => w.BuildLayout());
        Register<WindowSpecialOffer>(runtime, w => w.BuildLayout());
        Register<WindowSpecialOfferBonus>(runtime, w => w.BuildLayout());
        Register<WindowLevelUp>(runtime, w => w.BuildLayout());
        Register<WindowExchangeCrystals>(runtime, w => w.BuildLayout());
        Register<WindowExchangeGold>(runtime, w => w.BuildLayout());
        Register<WindowChest>(runtime, w => w.BuildLayout());
        Register<WindowSubscription>(runtime, w => w.BuildLayout());
        Register<WindowSpecialOfferAds>(runtime, w => w.BuildLayout());
    }

    private static void Register<T>(GameRuntime runtime, Action<T> layout) where T : WindowBase, new()
    {
        if (!runtime.Resources.HasTemplate(WindowTemplates.PathOf(typeof(T))))
            WindowTemplates.Register(runtime, layout);
    }
}
