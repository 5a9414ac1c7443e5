namespace Duskwater.Engine;

/// <summary>
/// Members kept in the order they were added, with constant-time add, remove and lookup: a removed
/// member leaves an empty slot that <see cref="Compact"/> closes, keeping the order of the rest. Passes
/// read the slots by index up to the slot count taken at their start, so members added during a pass
/// wait for the next one and members removed during it are skipped. Each member keeps its own slot in
/// the field <typeparamref name="TSlot"/> names. Main thread only.
/// </summary>
internal sealed class StableList<T, TSlot> where T : class where TSlot : struct, ISlotField<T>
{
    private readonly List<T> _slots = [];
    private int _count;
    private int _holes;
    // The lowest emptied slot: the slots before it keep their place when the gaps are closed.
    private int _firstHole = int.MaxValue;

    /// <summary>Members now present.</summary>
    public int Count => _count;

    /// <summary>Slots including empty ones; valid as a pass's bound until the next <see cref="Compact"/>.</summary>
    public int SlotCount => _slots.Count;

    /// <summary>The member in a slot, or null for an emptied slot.</summary>
    public T? this[int slot] => _slots[slot];

    /// <summary>The slots themselves (emptied ones hold null), for passes that read them by index.</summary>
    public List<T> Slots => _slots;

    public bool Contains(T item) => IsAt(item, TSlot.Of(item));

    /// <summary>
    /// Adds at the end; false when already present. When the slots are full and some are empty, the
    /// add closes the gaps first instead of growing, so members that come and go between passes (pooled
    /// objects, or a list no pass compacts, as in a run without rendering) never grow it without end. A
    /// pass that reads <see cref="Slots"/> by index must therefore add nothing while it reads.
    /// </summary>
    /// <exception cref="InvalidOperationException">The member is in another list of this kind.</exception>
    public bool Add(T item)
    {
        ref var slot = ref TSlot.Of(item);
        if (slot >= 0)
        {
            if (IsAt(item, slot))
                return false;
            throw new InvalidOperationException($"{item} is already in another list of this kind.");
        }
        if (_holes > 0 && _slots.Count == _slots.Capacity)
            Compact();
        slot = _slots.Count;
        _slots.Add(item);
        _count++;
        return true;
    }

    public bool Remove(T item)
    {
        ref var slot = ref TSlot.Of(item);
        if (!IsAt(item, slot))
            return false;
        _slots[slot] = null!;
        _holes++;
        _count--;
        _firstHole = Math.Min(_firstHole, slot);
        slot = -1;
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
            TSlot.Of(item) = write;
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
        if (!Contains(item))
            return false;
        Compact();
        var from = TSlot.Of(item);
        _slots.RemoveAt(from);
        var to = Math.Clamp(index, 0, _slots.Count);
        _slots.Insert(to, item);
        for (var i = Math.Min(from, to); i <= Math.Max(from, to); i++)
            TSlot.Of(_slots[i]) = i;
        return true;
    }

    /// <summary>The member's index in the compacted order, or -1.</summary>
    public int IndexOf(T item)
    {
        if (!Contains(item))
            return -1;
        Compact();
        return TSlot.Of(item);
    }

    public void Clear()
    {
        foreach (var item in _slots)
            if (item is not null)
                TSlot.Of(item) = -1;
        _slots.Clear();
        _count = 0;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    // A stale or foreign slot value fails the check instead of naming another member.
    private bool IsAt(T item, int slot) => (uint)slot < (uint)_slots.Count && ReferenceEquals(_slots[slot], item);
}
