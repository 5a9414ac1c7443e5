namespace Duskwater.Ironvale;

/// <summary>
/// The live objects of one kind in a battle, in registration order. Objects add themselves when they
/// join the battle and remove themselves when they leave it; a removal during a walk over
/// <see cref="Items"/> is safe because walks go over a snapshot taken by <see cref="Snapshot"/>.
/// </summary>
public sealed class BattleRegistry<T> : IBattleRegistry where T : class
{
    private readonly List<T> _items = [];
    private T[]? _snapshot;

    /// <summary>The live objects now; do not keep this list across frames.</summary>
    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    /// <summary>Raised after an object was added.</summary>
    public event Action<T>? Added;

    /// <summary>Raised after an object was removed.</summary>
    public event Action<T>? Removed;

    /// <summary>Adds the object once; a second add of the same object does nothing.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_items.Contains(item))
            return false;
        _items.Add(item);
        _snapshot = null;
        Added?.Invoke(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (item is null || !_items.Remove(item))
            return false;
        _snapshot = null;
        Removed?.Invoke(item);
        return true;
    }

    public bool Contains(T item) => item is not null && _items.Contains(item);

    /// <summary>The objects as an array that later changes do not touch (cached until the next change).</summary>
    public T[] Snapshot() => _snapshot ??= [.. _items];

    public void Clear()
    {
        _items.Clear();
        _snapshot = null;
        Added = null;
        Removed = null;
    }
}

/// <summary>What the battle scope needs of a registry of any kind.</summary>
public interface IBattleRegistry
{
    void Clear();
}
