namespace Duskwater.Engine;

/// <summary>
/// Components taking part in one pass, in the order they joined. Adds during a pass wait for the next
/// pass and removes during a pass take effect at once (the slot is skipped); both are constant time,
/// so destroying many objects at once stays linear. Emptied slots are closed only once they are a
/// good share of the list, so pooled objects switched on and off every frame do not make each pass
/// rewrite the whole list. Each component keeps its own slot in the field <typeparamref name="TSlot"/>
/// names. Main thread only, one pass at a time.
/// </summary>
internal sealed class ComponentList<TSlot> where TSlot : struct, ISlotField<Component>
{
    private Component?[] _items = new Component?[16];
    // The array the current pass reads: when an add during the pass grows the array, removes still
    // reach the copy the pass holds.
    private Component?[] _passItems = [];
    // Slots in use, emptied ones included.
    private int _used;
    private int _count;
    private int _holes;
    // The lowest emptied slot: the slots before it keep their place when the list is compacted.
    private int _firstHole = int.MaxValue;
    private bool _inPass;

    public int Count => _count;

    /// <exception cref="InvalidOperationException">The component is in another list of this kind.</exception>
    public void Add(Component c)
    {
        ref var slot = ref TSlot.Of(c);
        if (slot >= 0)
        {
            if (IsAt(c, slot))
                return;
            throw new InvalidOperationException($"{c} is already in another pass list of this kind.");
        }
        if (_used == _items.Length && _holes > 0 && !_inPass)
            Compact();
        if (_used == _items.Length)
            Array.Resize(ref _items, _used * 2);
        slot = _used;
        _items[_used++] = c;
        _count++;
    }

    public void Remove(Component c)
    {
        ref var slot = ref TSlot.Of(c);
        if (!IsAt(c, slot))
            return;
        _items[slot] = null;
        if (slot < _passItems.Length)
            _passItems[slot] = null;
        _holes++;
        _count--;
        _firstHole = Math.Min(_firstHole, slot);
        slot = -1;
    }

    /// <summary>
    /// Commits the changes since the last pass and returns the slots of this pass: a pass reads them all,
    /// skipping nulls (components that left, during the pass or before it). Valid until the next call.
    /// </summary>
    public ReadOnlySpan<Component?> BeginPass()
    {
        // Amortised: a pass already walks every slot, and closing the gaps costs as much again.
        if (_holes > 0 && _holes * 4 >= _used)
            Compact();
        _passItems = _items;
        _inPass = true;
        return new ReadOnlySpan<Component?>(_items, 0, _used);
    }

    /// <summary>Ends the pass <see cref="BeginPass"/> began; from here an add may close the holes instead of growing.</summary>
    public void EndPass() => _inPass = false;

    // Components that join and leave between passes (pooled objects switched on and off many times in
    // one frame, or a list no pass reads) would otherwise grow the array by one slot each time.
    private void Compact()
    {
        var write = Math.Min(_firstHole, _used);
        for (var read = write; read < _used; read++)
        {
            var c = _items[read];
            if (c is null)
                continue;
            _items[write] = c;
            TSlot.Of(c) = write;
            write++;
        }
        Array.Clear(_items, write, _used - write);
        _used = write;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    // A stale or foreign slot value fails the check instead of naming another component.
    private bool IsAt(Component c, int slot) => (uint)slot < (uint)_used && ReferenceEquals(_items[slot], c);
}
