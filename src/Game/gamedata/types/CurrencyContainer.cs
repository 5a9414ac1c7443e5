namespace Duskwater.Ironvale.Static;

/// <summary>An amount of one wallet currency: a reward, a cost or a pack's content.</summary>
public sealed class CurrencyContainer
{
    public ProfilerWalletCurrencyType Type;
    public int Amount;

    public CurrencyContainer()
    {
    }

    public CurrencyContainer(ProfilerWalletCurrencyType type, int amount)
    {
        Type = type;
        Amount = amount;
    }
}
