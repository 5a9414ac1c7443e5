namespace Duskwater.Ironvale;

/// <summary>
/// The storage of a callback list that a pooled unit keeps over its lives: it behaves as a delegate
/// list (raised in subscription order; a handler added or removed while the list is raised changes
/// only later raises; removal takes the last match) but reuses its array, so emptying the list at a
/// new life and subscribing again makes no garbage once it has room. A change during a raise moves the
/// list to another array; once the raises end, the array they held is kept for the next such change, so
/// a handler that subscribes again each time it is raised makes no garbage either. Main thread only.
/// </summary>
public abstract class CallbackListBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _items = [];
    private int _count;
    private int _raising;
    // The array is held by a raise in progress: the next change copies it first.
    private bool _held;
    // The array the outermost raise in progress reads, and the one a finished raise left behind after a
    // change moved the list off it: nothing reads it any more, and the next copy goes into it.
    private TDelegate[]? _raised;
    private TDelegate[]? _spare;

    /// <summary>The handlers held now.</summary>
    public int Count => _count;

    /// <summary>The handlers held now, in raise order (a copy).</summary>
    public Delegate[] GetInvocationList() => _items.AsSpan(0, _count).ToArray();

    public void Add(TDelegate? handler)
    {
        if (handler is null)
            return;
        if (!handler.HasSingleTarget)
        {
            foreach (var single in handler.GetInvocationList())
                Add((TDelegate)single);
            return;
        }
        Unhold();
        if (_count == _items.Length)
            Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count++] = handler;
    }

    /// <summary>Removes the last occurrence of <paramref name="handler"/> (of its whole list, for a combined one).</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler is null)
            return;
        if (!handler.HasSingleTarget)
        {
            RemoveRun(handler.GetInvocationList());
            return;
        }
        for (var i = _count - 1; i >= 0; i--)
        {
            if (_items[i].Equals(handler))
            {
                RemoveAt(i, 1);
                return;
            }
        }
    }

    public void Clear()
    {
        if (_held)
        {
            _items = _items.Length == 0 ? [] : TakeSpare(_items.Length);
            _held = false;
        }
        else
        {
            Array.Clear(_items, 0, _count);
        }
        _count = 0;
    }

    public void operator +=(TDelegate? handler) => Add(handler);

    public void operator -=(TDelegate? handler) => Remove(handler);

    /// <summary>Starts a raise: the handlers as they stand now, unchanged by what they do; end it with <see cref="EndRaise"/>.</summary>
    protected ReadOnlySpan<TDelegate> BeginRaise()
    {
        if (_raising++ == 0)
            _raised = _items;
        _held = true;
        return _items.AsSpan(0, _count);
    }

    protected void EndRaise()
    {
        if (--_raising != 0)
            return;
        _held = false;
        if (_raised is { Length: > 0 } left && !ReferenceEquals(left, _items))
        {
            Array.Clear(left);
            _spare = left;
        }
        _raised = null;
    }

    private void RemoveRun(Delegate[] list)
    {
        for (var start = _count - list.Length; start >= 0; start--)
        {
            if (Matches(start, list))
            {
                RemoveAt(start, list.Length);
                return;
            }
        }
    }

    private void RemoveAt(int start, int length)
    {
        Unhold();
        Array.Copy(_items, start + length, _items, start, _count - start - length);
        _count -= length;
        Array.Clear(_items, _count, length);
    }

    private bool Matches(int start, Delegate[] list)
    {
        for (var i = 0; i < list.Length; i++)
            if (!_items[start + i].Equals(list[i]))
                return false;
        return true;
    }

    private void Unhold()
    {
        if (!_held)
            return;
        var copy = TakeSpare(_items.Length);
        Array.Copy(_items, copy, _count);
        _items = copy;
        _held = false;
    }

    // An empty array of at least the length: the spare when it is long enough, else a new one.
    private TDelegate[] TakeSpare(int length)
    {
        if (_spare is { } spare && spare.Length >= length)
        {
            _spare = null;
            return spare;
        }
        return new TDelegate[length];
    }
}
