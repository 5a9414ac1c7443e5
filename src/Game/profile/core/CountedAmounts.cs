namespace Duskwater.Ironvale.Core;

/// <summary>
/// Amounts per type of a profile (currencies, counted features) that never go below 0: an entry for
/// every type from the start, changes one by one or by containers, each change reported to the kind
/// and then saved with the profile. Main thread only.
/// </summary>
public abstract class CountedAmounts<TType, TContainer>
    where TType : struct, Enum
    where TContainer : class
{
    /// <summary>The amount of every type, in enumeration order.</summary>
    protected Dictionary<TType, long> Amounts { get; } = [];

    public void Add(TType type, long amount)
    {
        Set(type, Get(type) + amount);
        OnChanged(type, amount);
        Save();
    }

    public void Add(TContainer? container)
    {
        if (container is not null)
            Add(TypeOf(container), AmountOf(container));
    }

    /// <summary>Adds each container in order, each with its own report and save.</summary>
    public void Add(IEnumerable<TContainer?>? containers)
    {
        if (containers is null)
            return;
        foreach (var container in containers)
            Add(container);
    }

    /// <summary>Takes the amount; more than there is leaves 0. The report carries the amount asked for.</summary>
    public void Remove(TType type, long amount)
    {
        Set(type, Get(type) - amount);
        OnChanged(type, amount);
        Save();
    }

    public void Remove(TContainer? container)
    {
        if (container is not null)
            Remove(TypeOf(container), AmountOf(container));
    }

    public void Remove(IEnumerable<TContainer?>? containers)
    {
        if (containers is null)
            return;
        foreach (var container in containers)
            Remove(container);
    }

    public long Get(TType type) => Amounts.GetValueOrDefault(type);

    public bool Has(TType type, long amount) => Get(type) >= amount;

    /// <summary>An absent container, or one of amount 0, is always covered.</summary>
    public bool Has(TContainer? container) =>
        container is null || AmountOf(container) == 0 || Has(TypeOf(container), AmountOf(container));

    /// <summary>Whether every container is covered; an absent or empty list is.</summary>
    public bool Has(IEnumerable<TContainer?>? containers)
    {
        if (containers is null)
            return true;
        foreach (var container in containers)
            if (container is not null && !Has(TypeOf(container), AmountOf(container)))
                return false;
        return true;
    }

    public void Save() => ProfileSaveHook.Save();

    /// <summary>A 0 entry for every type.</summary>
    protected virtual void AddEntries()
    {
        foreach (var type in Enum.GetValues<TType>())
            Amounts[type] = 0;
    }

    /// <summary>After every change, before the save.</summary>
    protected virtual void OnChanged(TType type, long amount)
    {
    }

    protected abstract TType TypeOf(TContainer container);

    protected abstract long AmountOf(TContainer container);

    private void Set(TType type, long value) => Amounts[type] = value <= 0 ? 0 : value;
}
