using Duskwater.Engine;

namespace Duskwater.Ironvale;

/// <summary>
/// The outside services the battle windows use, one set per runtime: the ad service (the
/// application's unless replaced) and the connections to windows of other parts of the game.
/// </summary>
public sealed class BattleWindowServices
{
    private IAdvertisementService? _ads;

    /// <summary>The ad service; the application's while none is set, null before start-up has made it.</summary>
    public IAdvertisementService? Ads
    {
        get => _ads ?? (App.IsExist ? App.Instance?.Services?.AdvertisementService : null);
        set => _ads = value;
    }

    public IBattleWindowConnections Connections { get; set; } = new BattleWindowConnections();

    /// <summary>
    /// Takes the price in crystals from the current player when it has them (true); otherwise offers the
    /// exchange for what is missing, whose purchase calls <paramref name="retry"/> (false).
    /// </summary>
    public bool PayCrystals(long price, Action retry)
    {
        var wallet = ProfileContext.CurrentPlayer.Wallet;
        if (wallet.Has(ProfilerWalletCurrencyType.Crystals, price))
        {
            wallet.Remove(ProfilerWalletCurrencyType.Crystals, price);
            return true;
        }
        var need = price - wallet.Get(ProfilerWalletCurrencyType.Crystals);
        Connections.ShowExchangeCrystals((int)Math.Min(need, int.MaxValue), retry);
        return false;
    }

    public static BattleWindowServices Of(GameRuntime runtime) => GameContext.Of(runtime).Part(static _ => new BattleWindowServices());

    public static BattleWindowServices Current => Of(GameContext.Current.Runtime);
}
