namespace Duskwater.Ironvale;

/// <summary>
/// A stat sheet: one float per <see cref="StatType"/>, a missing stat reading as 0. Every write ends
/// by calling <see cref="OnChangeStat"/> with the type and the value now stored, synchronously inside
/// the write. The profile owns one, and so does every battle unit. Main thread only.
/// </summary>
public sealed class StatsController
{
    /// <summary>Called after each write with the type and the stored value; may be unset.</summary>
    public Action<StatType, float>? OnChangeStat;

    public Dictionary<StatType, float> Stats { get; } = [];

    /// <summary>The stored value, or 0; reading never inserts.</summary>
    public float GetStatValue(StatType type) => Stats.GetValueOrDefault(type);

    public void SetStatValue(StatType type, float value)
    {
        Stats[type] = value;
        Changed(type);
    }

    /// <summary>Adds to the stored value, or inserts the value when the stat is missing.</summary>
    public void AddStatValue(StatType type, float value)
    {
        Stats[type] = Stats.TryGetValue(type, out var old) ? old + value : value;
        Changed(type);
    }

    /// <summary>Raises a present stat by its own fraction; a missing stat is inserted as 0, since there is nothing to scale.</summary>
    public void AddPercentStatValue(StatType type, float fraction)
    {
        Stats[type] = Stats.TryGetValue(type, out var old) ? old + old * fraction : 0f;
        Changed(type);
    }

    /// <summary>Lowers a present stat by its own fraction, never below 0; a missing stat is inserted as 0.</summary>
    public void RemovedPercentStatValue(StatType type, float fraction)
    {
        var value = 0f;
        if (Stats.TryGetValue(type, out var old))
        {
            value = old - old * fraction;
            if (value <= 0f)
                value = 0f;
        }
        Stats[type] = value;
        Changed(type);
    }

    /// <summary>Removes the stat; the callback hears it as 0.</summary>
    public void RemoveStats(StatType type)
    {
        Stats.Remove(type);
        OnChangeStat?.Invoke(type, 0f);
    }

    /// <summary>Adds every pair of <paramref name="stats"/>, in its order.</summary>
    public void MergeStats(IEnumerable<KeyValuePair<StatType, float>> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (var (type, value) in stats)
            AddStatValue(type, value);
    }

    /// <summary>Empties the sheet and drops the callback, without calling it.</summary>
    public void Clear()
    {
        Stats.Clear();
        OnChangeStat = null;
    }

    private void Changed(StatType type) => OnChangeStat?.Invoke(type, Stats[type]);
}
