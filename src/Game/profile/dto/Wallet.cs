namespace Duskwater.Ironvale.Dto;

/// <summary>The saved wallet: one balance per currency, keyed by the currency's name.</summary>
public sealed class Wallet
{
    public Dictionary<ProfilerWalletCurrencyType, long>? Currency;

    public Wallet()
    {
    }

    public Wallet(Core.Wallet wallet)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        Currency = new Dictionary<ProfilerWalletCurrencyType, long>(wallet.Currency);
    }
}
