namespace Duskwater.Ironvale;

/// <summary>The wallet's last-added amount of a currency was added to, cleared or reduced.</summary>
public readonly struct LastAddedCurrencyChangeEvent
{
    public readonly ProfilerWalletCurrencyType Type;
    public readonly long Amount;

    public LastAddedCurrencyChangeEvent(ProfilerWalletCurrencyType type, long amount)
    {
        Type = type;
        Amount = amount;
    }
}
