using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// The sort of <see cref="RenderSorting"/> with its buffers kept between frames, so a frame's sort makes
/// no garbage once they are big enough. Without enabled sorting groups no renderer walks its parents.
/// </summary>
internal sealed class RenderSorter
{
    private readonly Dictionary<SortingGroup, int> _groupSequence = new(ReferenceEqualityComparer.Instance);
    private readonly List<SortingGroup> _groups = [];
    private readonly Comparison<int> _compare;
    private Node[] _nodes = new Node[64];
    private int[] _start = new int[32];
    private int[] _length = new int[32];
    private int[] _order = new int[32];

    public RenderSorter() => _compare = Compare;

    /// <summary>Writes <paramref name="items"/> into <paramref name="into"/> back to front for the camera.</summary>
    public void Sort(IReadOnlyList<Renderer> items, Camera camera, IReadOnlyList<string> sortingLayers, bool anyGroups, List<Renderer> into)
    {
        var n = items.Count;
        if (_start.Length < n)
        {
            var size = Math.Max(n, _start.Length * 2);
            _start = new int[size];
            _length = new int[size];
            _order = new int[size];
        }
        _groupSequence.Clear();
        // Camera.ToView with the camera's pose read once: the same arithmetic, so the same depths.
        var cameraPosition = camera.Transform.Position;
        var toView = Quaternion.Inverse(camera.Transform.Rotation);
        var used = 0;
        for (var i = 0; i < n; i++)
        {
            var r = items[i];
            _groups.Clear();
            if (anyGroups)
                r.CollectSortingGroups(_groups);
            Reserve(used + _groups.Count + 1);
            _start[i] = used;
            _length[i] = _groups.Count + 1;
            // A group ties by its first member, so all its members compare alike against other items.
            foreach (var group in _groups)
            {
                if (!_groupSequence.TryGetValue(group, out var seq))
                    _groupSequence[group] = seq = i;
                _nodes[used++] = new Node(group, RenderSorting.LayerIndex(sortingLayers, group.SortingLayerName), group.SortingOrder, Vector3.Transform(group.Transform.Position - cameraPosition, toView).Z, seq);
            }
            _nodes[used++] = new Node(r, RenderSorting.LayerIndex(sortingLayers, r.SortingLayerName), r.SortingOrder, Vector3.Transform(r.Transform.Position - cameraPosition, toView).Z, i);
            _order[i] = i;
        }
        _groups.Clear();
        _groupSequence.Clear();
        _order.AsSpan(0, n).Sort(_compare);
        into.Clear();
        for (var i = 0; i < n; i++)
            into.Add(items[_order[i]]);
        // Keep no references to renderers or groups past the sort.
        Array.Clear(_nodes, 0, used);
    }

    private void Reserve(int nodes)
    {
        if (_nodes.Length < nodes)
            Array.Resize(ref _nodes, Math.Max(nodes, _nodes.Length * 2));
    }

    private int Compare(int x, int y)
    {
        int ax = _start[x], ay = _start[y];
        int lx = _length[x], ly = _length[y];
        var n = Math.Min(lx, ly);
        for (var i = 0; i < n; i++)
        {
            ref readonly var a = ref _nodes[ax + i];
            ref readonly var b = ref _nodes[ay + i];
            if (ReferenceEquals(a.Owner, b.Owner))
                continue;
            var c = a.Layer.CompareTo(b.Layer);
            if (c == 0)
                c = a.Order.CompareTo(b.Order);
            if (c == 0)
                c = b.Depth.CompareTo(a.Depth);
            if (c == 0)
                c = a.Sequence.CompareTo(b.Sequence);
            return c;
        }
        return lx.CompareTo(ly);
    }

    private readonly record struct Node(object Owner, int Layer, int Order, float Depth, int Sequence);
}
