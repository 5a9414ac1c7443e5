namespace Duskwater.Engine;

/// <summary>
/// Components taking part in one pass, in the order they joined. Adds during a pass wait for the next
/// pass and removes during a pass take effect at once (the slot is skipped); both are constant time,
/// so destroying many objects at once stays linear.
/// </summary>
internal sealed class ComponentList
{
    private readonly StableList<Component> _items = new();

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c) => _items.Remove(c);

    /// <summary>
    /// Commits the changes since the last pass and returns the slots: a pass reads them up to the count
    /// they have now, skipping nulls (components that left during the pass).
    /// </summary>
    public List<Component> BeginPass()
    {
        _items.Compact();
        return _items.Slots;
    }
}
