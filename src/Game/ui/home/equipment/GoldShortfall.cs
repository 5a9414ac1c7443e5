namespace Duskwater.Ironvale;

/// <summary>
/// Where a gold purchase the wallet cannot pay sends the player: to the gold exchange when the
/// crystals for it are there, otherwise to the crystals first and the gold exchange after; the
/// purchase runs again when the exchange is done.
/// </summary>
internal static class GoldShortfall
{
    /// <summary>
    /// The crystals the gold exchange asks for <paramref name="needGold"/>: at least one, and one when the
    /// exchange rate is not set, so nobody is sent to an exchange he cannot pay.
    /// </summary>
    public static long CrystalsFor(long needGold)
    {
        var stage = ProfileContext.CurrentPlayer.Progress.GetLastOpenedStageNumber(StageType.Usual);
        var cost = (long)SettingsProvider.Instance.Settings.CrystalGoldExchangeCost * (stage + 1L);
        return cost <= 0 ? 1 : Math.Max(1, needGold / cost);
    }

    public static void Route(IHomeConnections connections, long needGold, Action retry)
    {
        var crystals = CrystalsFor(needGold);
        var wallet = ProfileContext.CurrentPlayer.Wallet;
        if (wallet.Has(ProfilerWalletCurrencyType.Crystals, crystals))
        {
            connections.ShowExchangeGold(needGold, retry);
            return;
        }
        var missing = crystals - wallet.Get(ProfilerWalletCurrencyType.Crystals);
        connections.ShowExchangeCrystals((int)Math.Min(int.MaxValue, missing), () => connections.ShowExchangeGold(needGold, retry));
    }
}
