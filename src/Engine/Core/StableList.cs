namespace Duskwater.Engine;

/// <summary>
/// Members kept in the order they were added, with constant-time add, remove and lookup: a removed
/// member leaves an empty slot that <see cref="Compact"/> closes, keeping the order of the rest. Passes
/// read the slots by index up to the slot count taken at their start, so members added during a pass
/// wait for the next one and members removed during it are skipped. Main thread only.
/// </summary>
internal sealed class StableList<T> where T : class
{
    private readonly List<T> _slots = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;
    // The lowest emptied slot: the slots before it keep their place when the gaps are closed.
    private int _firstHole = int.MaxValue;

    /// <summary>Members now present.</summary>
    public int Count => _index.Count;

    /// <summary>Slots including empty ones; valid as a pass's bound until the next <see cref="Compact"/>.</summary>
    public int SlotCount => _slots.Count;

    /// <summary>The member in a slot, or null for an emptied slot.</summary>
    public T? this[int slot] => _slots[slot];

    /// <summary>The slots themselves (emptied ones hold null), for passes that read them by index.</summary>
    public List<T> Slots => _slots;

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>
    /// Adds at the end; false when already present. When the slots are full and some are empty, the
    /// add closes the gaps first instead of growing, so members that come and go between passes (pooled
    /// objects, or a list no pass compacts, as in a run without rendering) never grow it without end. A
    /// pass that reads <see cref="Slots"/> by index must therefore add nothing while it reads.
    /// </summary>
    public bool Add(T item)
    {
        if (_holes > 0 && _slots.Count == _slots.Capacity && !_index.ContainsKey(item))
            Compact();
        if (!_index.TryAdd(item, _slots.Count))
            return false;
        _slots.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out var slot))
            return false;
        _slots[slot] = null!;
        _holes++;
        _firstHole = Math.Min(_firstHole, slot);
        return true;
    }

    /// <summary>Closes the empty slots; never call it while a pass reads the slots.</summary>
    public void Compact()
    {
        if (_holes == 0)
            return;
        var write = Math.Min(_firstHole, _slots.Count);
        for (var read = write; read < _slots.Count; read++)
        {
            var item = _slots[read];
            if (item is null)
                continue;
            _slots[write] = item;
            _index[item] = write;
            write++;
        }
        _slots.RemoveRange(write, _slots.Count - write);
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>The members in order, compacted first; valid until the next add or remove.</summary>
    public List<T> Items
    {
        get
        {
            Compact();
            return _slots;
        }
    }

    /// <summary>Puts a member at an index of the compacted order (clamped); linear, for rare reorders.</summary>
    public bool Move(T item, int index)
    {
        if (!_index.ContainsKey(item))
            return false;
        Compact();
        _slots.RemoveAt(_index[item]);
        _slots.Insert(Math.Clamp(index, 0, _slots.Count), item);
        for (var i = 0; i < _slots.Count; i++)
            _index[_slots[i]] = i;
        return true;
    }

    /// <summary>The member's index in the compacted order, or -1.</summary>
    public int IndexOf(T item)
    {
        if (!_index.ContainsKey(item))
            return -1;
        Compact();
        return _index[item];
    }

    public void Clear()
    {
        _slots.Clear();
        _index.Clear();
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
