namespace Duskwater.Engine;

/// <summary>
/// Components taking part in one pass, in the order they joined. Adds during a pass wait for the next
/// pass and removes during a pass take effect at once (the slot is skipped); both are constant time,
/// so destroying many objects at once stays linear. Emptied slots are closed only once they are a
/// good share of the list, so pooled objects switched on and off every frame do not make each pass
/// rewrite the whole list. Main thread only, one pass at a time.
/// </summary>
internal sealed class ComponentList
{
    private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
    private Component?[] _items = new Component?[16];
    // The array the current pass reads: when an add during the pass grows the array, removes still
    // reach the copy the pass holds.
    private Component?[] _passItems = [];
    private int _count;
    private int _holes;
    // The lowest emptied slot: the slots before it keep their place when the list is compacted.
    private int _firstHole = int.MaxValue;
    private bool _inPass;

    public int Count => _index.Count;

    public void Add(Component c)
    {
        if (_count == _items.Length && _holes > 0 && !_inPass)
            Compact();
        if (!_index.TryAdd(c, _count))
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out var slot))
            return;
        _items[slot] = null;
        if (slot < _passItems.Length)
            _passItems[slot] = null;
        _holes++;
        _firstHole = Math.Min(_firstHole, slot);
    }

    /// <summary>
    /// Commits the changes since the last pass and returns the slots of this pass: a pass reads them all,
    /// skipping nulls (components that left, during the pass or before it). Valid until the next call.
    /// </summary>
    public ReadOnlySpan<Component?> BeginPass()
    {
        // Amortised: a pass already walks every slot, and closing the gaps costs as much again.
        if (_holes > 0 && _holes * 4 >= _count)
            Compact();
        _passItems = _items;
        _inPass = true;
        return new ReadOnlySpan<Component?>(_items, 0, _count);
    }

    /// <summary>Ends the pass <see cref="BeginPass"/> began; from here an add may close the holes instead of growing.</summary>
    public void EndPass() => _inPass = false;

    // Components that join and leave between passes (pooled objects switched on and off many times in
    // one frame, or a list no pass reads) would otherwise grow the array by one slot each time.
    private void Compact()
    {
        var write = Math.Min(_firstHole, _count);
        for (var read = write; read < _count; read++)
        {
            var c = _items[read];
            if (c is null)
                continue;
            _items[write] = c;
            _index[c] = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
