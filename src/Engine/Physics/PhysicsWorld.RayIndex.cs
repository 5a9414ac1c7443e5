using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskwater.Engine;

// The casts' own index: one small box tree per layer. A crowd converging on the player puts every
// unit's shapes (bodies, hit boxes, touch zones, vision spheres) across every ray near it, and the
// one tree of the world holds them all; a sight line that only wants walls would test each.
public sealed partial class PhysicsWorld
{
    private readonly LayerTree[] _layerTrees = CreateLayerTrees();
    // Bumped by whatever may move or add shapes; each layer tree is rebuilt when it next serves a cast.
    private int _rayIndexStamp = 1;
    private int _rayIndexSorted;
    // The stamp when the trigger sweep last placed the loose triggers; while it holds, nothing has moved them.
    private int _loosePlacedStamp;
    private int _layersPresent;
    private int _layerStamp = -1;
    private bool _rayIndexHooked;

    private static LayerTree[] CreateLayerTrees()
    {
        var trees = new LayerTree[32];
        for (var i = 0; i < trees.Length; i++)
            trees[i] = new LayerTree();
        return trees;
    }

    /// <summary>The shapes may have moved, or shapes been added, since the layer trees were built.</summary>
    internal void InvalidateRayIndex() => _rayIndexStamp++;

    /// <summary>Walks the layer trees of the query mask (nearest first within each) with the shared best distance.</summary>
    private bool WalkLayers(float maxDistance, RayWalk mode, out RaycastHit hit)
    {
        hit = default;
        PrepareLayers();
        JVector origin = _queryOrigin;
        JVector direction = _queryDirection;
        var walk = new RayWalkState(float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance);
        var layers = (uint)(_queryMask & _layersPresent);
        while (layers != 0)
        {
            var layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            var tree = BuiltLayer(layer);
            if (tree.Walk(this, Jitter.DynamicTree.Nodes, in origin, in direction, mode, ref walk))
                break;
        }
        if (walk.Collider is null)
            return false;
        hit = new RaycastHit(walk.Collider, _queryOrigin + _queryDirection * walk.Best, walk.Normal, walk.Best);
        return true;
    }

    /// <summary>Brings the layer index up to date with the world; each layer tree is built when first walked.</summary>
    private void PrepareLayers()
    {
        if (!_rayIndexHooked)
        {
            _rayIndexHooked = true;
            Jitter.PostStep += _ => _rayIndexStamp++;
        }
        if (_rayIndexSorted != _rayIndexStamp || _layerStamp != _runtime.LayerChanges)
            SortIntoLayers();
    }

    private LayerTree BuiltLayer(int layer)
    {
        var tree = _layerTrees[layer];
        if (tree.BuiltStamp != _rayIndexSorted)
            tree.Build(_rayIndexSorted);
        return tree;
    }

    private void SortIntoLayers()
    {
        foreach (var tree in _layerTrees)
            tree.Shapes.Clear();
        _layersPresent = 0;
        foreach (var proxy in Jitter.DynamicTree.Proxies.Elements)
        {
            if (ColliderShapes.OwnerOf(proxy) is not { } c || proxy is not RigidBodyShape shape)
                continue;
            var layer = c.GameObject.Layer;
            _layerTrees[layer].Shapes.Add(shape);
            _layersPresent |= 1 << layer;
        }
        var placed = _loosePlacedStamp == _rayIndexStamp;
        foreach (var c in _triggers.Items)
        {
            if (!c.LooseShapes)
                continue;
            var layer = c.GameObject.Layer;
            foreach (var shape in c.Shapes)
            {
                if (!placed)
                {
                    ColliderShapes.PoseOf(shape, out var position, out var orientation);
                    ((IColliderShape)shape).Place(in orientation, in position);
                }
                _layerTrees[layer].Shapes.Add(shape);
                _layersPresent |= 1 << layer;
            }
        }
        _rayIndexSorted = _rayIndexStamp;
        _layerStamp = _runtime.LayerChanges;
    }

    private struct RayWalkState(float best)
    {
        public float Best = best;
        public Collider? Collider;
        public JVector Normal;
    }

    /// <summary>A box tree over one layer's shapes, built from their boxes as they are now.</summary>
    private sealed class LayerTree
    {
        public readonly List<RigidBodyShape> Shapes = [];
        public int BuiltStamp;
        private RigidBodyShape[] _items = [];
        private Vector3[] _centres = [];
        private Node[] _nodes = [];
        private int _nodeCount;
        private int[] _stack = new int[64];

        private struct Node
        {
            public TreeBox Box;
            // A leaf's first item, or an inner node's first child (the second follows it).
            public int First;
            // Items in a leaf; 0 for an inner node.
            public int Count;
        }

        public void Build(int stamp)
        {
            BuiltStamp = stamp;
            var n = Shapes.Count;
            if (_items.Length < n)
            {
                _items = new RigidBodyShape[Math.Max(n, _items.Length * 2)];
                _centres = new Vector3[_items.Length];
            }
            for (var i = 0; i < n; i++)
            {
                var box = Shapes[i].WorldBoundingBox;
                _items[i] = Shapes[i];
                _centres[i] = ((Vector3)box.Min + (Vector3)box.Max) * 0.5f;
            }
            if (_nodes.Length < 2 * n)
                _nodes = new Node[Math.Max(2 * n, _nodes.Length * 2)];
            _nodeCount = n == 0 ? 0 : 1;
            if (n > 0)
                Split(0, 0, n);
        }

        private void Split(int node, int start, int end)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var cmin = min;
            var cmax = max;
            for (var i = start; i < end; i++)
            {
                var box = _items[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
                cmin = Vector3.Min(cmin, _centres[i]);
                cmax = Vector3.Max(cmax, _centres[i]);
            }
            ref var n = ref _nodes[node];
            n.Box = new TreeBox(min, max);
            if (end - start <= 2)
            {
                n.First = start;
                n.Count = end - start;
                return;
            }
            var spread = cmax - cmin;
            var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            var mid = (start + end) / 2;
            Select(start, end - 1, mid, axis);
            var first = _nodeCount;
            _nodeCount += 2;
            n.First = first;
            n.Count = 0;
            Split(first, start, mid);
            Split(first + 1, mid, end);
        }

        // Puts the item of rank k (by centre on the axis) at k, smaller ones before it and larger after.
        private void Select(int lo, int hi, int k, int axis)
        {
            while (lo < hi)
            {
                var pivot = _centres[(lo + hi) / 2][axis];
                var i = lo;
                var j = hi;
                while (i <= j)
                {
                    while (_centres[i][axis] < pivot)
                        i++;
                    while (_centres[j][axis] > pivot)
                        j--;
                    if (i <= j)
                    {
                        (_centres[i], _centres[j]) = (_centres[j], _centres[i]);
                        (_items[i], _items[j]) = (_items[j], _items[i]);
                        i++;
                        j--;
                    }
                }
                if (k <= j)
                    hi = j;
                else if (k >= i)
                    lo = i;
                else
                    return;
            }
        }

        /// <summary>Adds the shapes whose boxes (as built) touch the box; some may have left the world since.</summary>
        public void Query(in TreeBox box, List<RigidBodyShape> into)
        {
            if (_nodeCount == 0)
                return;
            var stack = _stack;
            var top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                ref readonly var node = ref _nodes[stack[--top]];
                if (TreeBox.Disjoint(in node.Box, in box))
                    continue;
                if (node.Count > 0)
                {
                    for (var i = node.First; i < node.First + node.Count; i++)
                        into.Add(_items[i]);
                    continue;
                }
                if (top + 2 > stack.Length)
                {
                    Array.Resize(ref _stack, stack.Length * 2);
                    stack = _stack;
                }
                stack[top++] = node.First;
                stack[top++] = node.First + 1;
            }
        }

        /// <summary>True when the walk is over (the first hit of a yes-or-no cast).</summary>
        public bool Walk(PhysicsWorld world, ReadOnlySpan<DynamicTree.Node> worldNodes, in JVector origin, in JVector direction, RayWalk mode, ref RayWalkState state)
        {
            if (_nodeCount == 0)
                return false;
            var stack = _stack;
            var top = 0;
            if (RayShapes.Enters(in _nodes[0].Box, in origin, in direction, state.Best, out _))
                stack[top++] = 0;
            while (top > 0)
            {
                ref readonly var node = ref _nodes[stack[--top]];
                if (node.Count > 0)
                {
                    for (var i = node.First; i < node.First + node.Count; i++)
                    {
                        var shape = _items[i];
                        // Gone from the world since the build (disabled, destroyed, rebuilt). The layer needs
                        // no test: a layer change re-sorts the trees before the next walk, so every shape
                        // here is on this tree's layer, which the query's mask holds.
                        var ptr = ((IDynamicTreeProxy)shape).NodePtr;
                        if ((ptr == DynamicTree.NullNode && shape is not IColliderShape { Loose: true }) || ColliderShapes.OwnerOf(shape) is not { } c
                            || (!world._queryTriggers && c.IsTrigger))
                            continue;
                        // The world tree's own box first, as its walk does: a ray that grazes a corner is
                        // then refused or taken the same way by either. A loose trigger has its own box.
                        if (ptr >= 0
                                ? !RayShapes.Enters(in worldNodes[ptr].ExpandedBox, in origin, in direction, state.Best, out _)
                                : !RayShapes.Enters(new TreeBox(shape.WorldBoundingBox), in origin, in direction, state.Best, out _))
                            continue;
                        if (!RayShapes.Cast(shape, in origin, in direction, out var normal, out var lambda) || !(lambda < state.Best))
                            continue;
                        if (mode == RayWalk.All)
                        {
                            world._hits.Add(new RaycastHit(c, world._queryOrigin + world._queryDirection * lambda, normal, lambda));
                            continue;
                        }
                        state.Best = lambda;
                        state.Collider = c;
                        state.Normal = normal;
                        if (mode == RayWalk.Any)
                            return true;
                    }
                    continue;
                }
                var left = node.First;
                var hitLeft = RayShapes.Enters(in _nodes[left].Box, in origin, in direction, state.Best, out var enterLeft);
                var hitRight = RayShapes.Enters(in _nodes[left + 1].Box, in origin, in direction, state.Best, out var enterRight);
                if (top + 2 > stack.Length)
                {
                    Array.Resize(ref _stack, stack.Length * 2);
                    stack = _stack;
                }
                if (hitLeft && hitRight)
                {
                    var near = enterLeft <= enterRight ? left : left + 1;
                    stack[top++] = near == left ? left + 1 : left;
                    stack[top++] = near;
                }
                else if (hitLeft)
                    stack[top++] = left;
                else if (hitRight)
                    stack[top++] = left + 1;
            }
            return false;
        }
    }
}
