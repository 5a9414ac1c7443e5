using System.Collections;

namespace Duskwater.Engine;

/// <summary>
/// A transform's children in sibling order. Like a list, but taking out a child moves the shorter side
/// of the rest, so children leaving from the front (a parent torn down, or children destroyed in
/// order) cost constant time each. Changing it while it is being enumerated throws, as a list does.
/// Seen from outside (as <see cref="Transform.Children"/>) it is a read-only collection, so copies of it
/// (ToArray, ToList) are made in one block.
/// </summary>
internal sealed class TransformList : IReadOnlyList<Transform>, ICollection<Transform>
{
    private Transform[] _items = [];
    private int _start;
    private int _count;
    private int _version;
    // Walks reading _items now: a change made during one works on a copy, so the walk keeps the
    // children as it began without copying them when nothing changes.
    private int _walks;

    public int Count => _count;

    public Transform this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
            return _items[_start + index];
        }
    }

    public void Add(Transform item) => Insert(_count, item);

    public void Insert(int index, Transform item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _count);
        BeforeChange();
        if (_start + _count == _items.Length)
            MakeRoom();
        Array.Copy(_items, _start + index, _items, _start + index + 1, _count - index);
        _items[_start + index] = item;
        _count++;
        _version++;
    }

    public int IndexOf(Transform item)
    {
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_items[_start + i], item))
                return i;
        return -1;
    }

    public bool Remove(Transform item)
    {
        var index = IndexOf(item);
        if (index < 0)
            return false;
        BeforeChange();
        if (index < _count / 2)
        {
            Array.Copy(_items, _start, _items, _start + 1, index);
            _items[_start] = null!;
            _start++;
        }
        else
        {
            Array.Copy(_items, _start + index + 1, _items, _start + index, _count - index - 1);
            _items[_start + _count - 1] = null!;
        }
        _count--;
        if (_count == 0)
            _start = 0;
        _version++;
        return true;
    }

    bool ICollection<Transform>.IsReadOnly => true;

    public bool Contains(Transform item) => IndexOf(item) >= 0;

    public void CopyTo(Transform[] array, int arrayIndex) => Array.Copy(_items, _start, array, arrayIndex, _count);

    void ICollection<Transform>.Add(Transform item) => throw new NotSupportedException("Children change through Transform.SetParent.");

    void ICollection<Transform>.Clear() => throw new NotSupportedException("Children change through Transform.SetParent.");

    bool ICollection<Transform>.Remove(Transform item) => throw new NotSupportedException("Children change through Transform.SetParent.");

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The children's array as it is now, <see cref="Count"/> of them from <paramref name="start"/>; it
    /// stays as it is until <see cref="EndWalk"/>, however the children change meanwhile.
    /// </summary>
    internal Transform[] BeginWalk(out int start)
    {
        _walks++;
        start = _start;
        return _items;
    }

    /// <summary>Ends the walk <see cref="BeginWalk"/> began over <paramref name="items"/>.</summary>
    internal void EndWalk(Transform[] items)
    {
        if (ReferenceEquals(items, _items))
            _walks--;
    }

    private void BeforeChange()
    {
        if (_walks == 0)
            return;
        _items = (Transform[])_items.Clone();
        _walks = 0;
    }

    /// <summary>Moves the children to the front of the array, or into a larger one when it is more than half full.</summary>
    private void MakeRoom()
    {
        var target = _count * 2 >= _items.Length ? new Transform[Math.Max(4, _items.Length * 2)] : _items;
        Array.Copy(_items, _start, target, 0, _count);
        if (target == _items)
            Array.Clear(_items, _count, _items.Length - _count);
        _items = target;
        _start = 0;
    }

    public struct Enumerator : IEnumerator<Transform>
    {
        private readonly TransformList _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(TransformList list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
            Current = null!;
        }

        public Transform Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version)
                throw new InvalidOperationException("The children changed while they were being enumerated.");
            if (++_index >= _list._count)
            {
                Current = null!;
                return false;
            }
            Current = _list._items[_list._start + _index];
            return true;
        }

        public void Reset()
        {
            if (_version != _list._version)
                throw new InvalidOperationException("The children changed while they were being enumerated.");
            _index = -1;
            Current = null!;
        }

        public readonly void Dispose()
        {
        }
    }
}
