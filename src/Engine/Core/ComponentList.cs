namespace Duskwater.Engine;

/// <summary>
/// Components taking part in one pass. Adds and removes during a pass are queued and committed
/// before the next pass, so a pass never sees the list change under it.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = [];
    private readonly List<Component> _pendingAdd = [];
    private readonly HashSet<Component> _members = [];
    private int _holes;

    public int Count => _members.Count;

    public void Add(Component c)
    {
        if (_members.Add(c))
            _pendingAdd.Add(c);
    }

    public void Remove(Component c)
    {
        if (!_members.Remove(c))
            return;
        if (_pendingAdd.Remove(c))
            return;
        var i = _items.IndexOf(c);
        if (i >= 0)
        {
            _items[i] = null;
            _holes++;
        }
    }

    public void Commit()
    {
        if (_holes > 0)
        {
            _items.RemoveAll(x => x is null);
            _holes = 0;
        }
        if (_pendingAdd.Count > 0)
        {
            _items.AddRange(_pendingAdd);
            _pendingAdd.Clear();
        }
    }

    /// <summary>Calls <paramref name="call"/> on every member present when the pass began and still present.</summary>
    public void ForEach(Action<Component> call)
    {
        Commit();
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _items[i];
            if (c is not null)
                call(c);
        }
    }
}
