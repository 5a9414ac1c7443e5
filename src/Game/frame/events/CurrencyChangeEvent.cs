namespace Duskwater.Ironvale;

/// <summary>A wallet currency was added to or taken from; carries the change, not the new balance.</summary>
public readonly struct CurrencyChangeEvent
{
    public readonly ProfilerWalletCurrencyType Type;
    public readonly long Amount;

    public CurrencyChangeEvent(ProfilerWalletCurrencyType type, long amount)
    {
        Type = type;
        Amount = amount;
    }
}
