namespace Duskwater.Ironvale.Core;

/// <summary>
/// The player's four currencies. Balances never go below 0: callers test <c>Has</c> before they
/// spend. Every add and remove publishes <see cref="CurrencyChangeEvent"/> with the change
/// and saves the profile. Main thread only.
/// </summary>
public sealed class Wallet : CountedAmounts<ProfilerWalletCurrencyType, Static.CurrencyContainer>
{
    public const long StartGold = 500;
    public const long StartCrystals = 15;

    /// <summary>A new player's wallet: 500 gold and 15 crystals.</summary>
    public Wallet()
    {
        AddEntries();
        Currency[ProfilerWalletCurrencyType.Crystals] = StartCrystals;
        Currency[ProfilerWalletCurrencyType.Gold] = StartGold;
    }

    /// <summary>A wallet with the recorded balances; a missing record gives zeros, with no starting amounts.</summary>
    public Wallet(Dto.Wallet? record)
    {
        AddEntries();
        if (record?.Currency is null)
            return;
        foreach (var (type, amount) in record.Currency)
            Currency[type] = SavedRange.Clamp("wallet " + type, amount, 0, long.MaxValue);
    }

    /// <summary>The balance of every currency, in enumeration order.</summary>
    public Dictionary<ProfilerWalletCurrencyType, long> Currency => Amounts;

    /// <summary>Per currency, the part of the balance won in battle that the home screen has not counted up yet. Not saved.</summary>
    public Dictionary<ProfilerWalletCurrencyType, long> LastAdded { get; } = [];

    public void AddLastAdded(ProfilerWalletCurrencyType type, long amount)
    {
        LastAdded[type] = GetLastAdded(type) + amount;
        EventManager.Instance?.Publish(new LastAddedCurrencyChangeEvent(type, amount));
    }

    public void ClearLastAdded(ProfilerWalletCurrencyType type)
    {
        LastAdded[type] = 0;
        EventManager.Instance?.Publish(new LastAddedCurrencyChangeEvent(type, 0));
    }

    /// <summary>Counts part of the last-added amount off; below 1 it becomes 0. The event carries 0.</summary>
    public void RemoveLastAdded(ProfilerWalletCurrencyType type, long amount)
    {
        var left = GetLastAdded(type) - amount;
        LastAdded[type] = left < 1 ? 0 : left;
        EventManager.Instance?.Publish(new LastAddedCurrencyChangeEvent(type, 0));
    }

    public long GetLastAdded(ProfilerWalletCurrencyType type) => LastAdded.GetValueOrDefault(type);

    protected override void OnChanged(ProfilerWalletCurrencyType type, long amount) => EventManager.Instance?.Publish(new CurrencyChangeEvent(type, amount));

    protected override ProfilerWalletCurrencyType TypeOf(Static.CurrencyContainer container) => container.Type;

    protected override long AmountOf(Static.CurrencyContainer container) => container.Amount;

    // The battle's uncounted winnings start at 0 beside every balance.
    protected override void AddEntries()
    {
        base.AddEntries();
        foreach (var type in Enum.GetValues<ProfilerWalletCurrencyType>())
            LastAdded[type] = 0;
    }
}
