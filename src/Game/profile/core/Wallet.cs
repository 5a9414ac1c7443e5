namespace Duskwater.Ironvale.Core;

/// <summary>
/// The player's four currencies. Balances never go below 0: callers test <see cref="Has(ProfilerWalletCurrencyType, long)"/>
/// before they spend. Every add and remove publishes <see cref="CurrencyChangeEvent"/> with the change
/// and saves the profile. Main thread only.
/// </summary>
public sealed class Wallet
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
    public Dictionary<ProfilerWalletCurrencyType, long> Currency { get; } = [];

    /// <summary>Per currency, the part of the balance won in battle that the home screen has not counted up yet. Not saved.</summary>
    public Dictionary<ProfilerWalletCurrencyType, long> LastAdded { get; } = [];

    public void Add(ProfilerWalletCurrencyType type, long amount)
    {
        Set(type, Get(type) + amount);
        EventManager.Instance?.Publish(new CurrencyChangeEvent(type, amount));
        Save();
    }

    public void Add(Static.CurrencyContainer? container)
    {
        if (container is not null)
            Add(container.Type, container.Amount);
    }

    /// <summary>Adds each container in order, each with its own event and save.</summary>
    public void Add(IEnumerable<Static.CurrencyContainer?>? containers)
    {
        if (containers is null)
            return;
        foreach (var container in containers)
            Add(container);
    }

    /// <summary>Takes the amount; more than the balance leaves 0. The event carries the amount asked for.</summary>
    public void Remove(ProfilerWalletCurrencyType type, long amount)
    {
        Set(type, Get(type) - amount);
        EventManager.Instance?.Publish(new CurrencyChangeEvent(type, amount));
        Save();
    }

    public void Remove(Static.CurrencyContainer? container)
    {
        if (container is not null)
            Remove(container.Type, container.Amount);
    }

    public void Remove(IEnumerable<Static.CurrencyContainer?>? containers)
    {
        if (containers is null)
            return;
        foreach (var container in containers)
            Remove(container);
    }

    public long Get(ProfilerWalletCurrencyType type) => Currency.GetValueOrDefault(type);

    public bool Has(ProfilerWalletCurrencyType type, long amount) => Get(type) >= amount;

    /// <summary>An absent container, or one of amount 0, is always covered.</summary>
    public bool Has(Static.CurrencyContainer? container) =>
        container is null || container.Amount == 0 || Has(container.Type, container.Amount);

    /// <summary>Whether every container is covered; an absent or empty list is.</summary>
    public bool Has(IEnumerable<Static.CurrencyContainer?>? containers)
    {
        if (containers is null)
            return true;
        foreach (var container in containers)
            if (container is not null && !Has(container.Type, container.Amount))
                return false;
        return true;
    }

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

    public void Save() => ProfileSaveHook.Save();

    private void AddEntries()
    {
        foreach (var type in Enum.GetValues<ProfilerWalletCurrencyType>())
        {
            Currency[type] = 0;
            LastAdded[type] = 0;
        }
    }

    private void Set(ProfilerWalletCurrencyType type, long value) => Currency[type] = value <= 0 ? 0 : value;
}
