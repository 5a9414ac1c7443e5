namespace Duskwater.Engine;

/// <summary>
/// The back-to-front order of sorted items for a camera: by sorting layer, then order, then distance
/// (farther first), then the order they were enabled. A sorting group stands for all its renderers in
/// that comparison, so nothing outside the group lands between them.
/// </summary>
public static class RenderSorting
{
    public static List<Renderer> Sort(IReadOnlyList<Renderer> items, Camera camera, IReadOnlyList<string> sortingLayers)
    {
        var keyed = new List<(Renderer Renderer, Node[] Chain)>(items.Count);
        // A group ties by its first member, so all its members compare alike against other items.
        var groupSequence = new Dictionary<SortingGroup, int>();
        for (var i = 0; i < items.Count; i++)
        {
            var r = items[i];
            var groups = r.GetSortingGroups();
            var chain = new Node[groups.Count + 1];
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                if (!groupSequence.TryGetValue(group, out var seq))
                    groupSequence[group] = seq = i;
                chain[g] = new Node(group, LayerIndex(sortingLayers, group.SortingLayerName), group.SortingOrder, camera.ToView(group.Transform.Position).Z, seq);
            }
            chain[^1] = new Node(r, LayerIndex(sortingLayers, r.SortingLayerName), r.SortingOrder, camera.ToView(r.Transform.Position).Z, i);
            keyed.Add((r, chain));
        }
        keyed.Sort((a, b) => CompareChains(a.Chain, b.Chain));
        return keyed.Select(k => k.Renderer).ToList();
    }

    /// <summary>Index of a sorting layer, back to front; unknown names count as "Default" (or 0 without one).</summary>
    public static int LayerIndex(IReadOnlyList<string> sortingLayers, string name)
    {
        for (var i = 0; i < sortingLayers.Count; i++)
            if (sortingLayers[i] == name)
                return i;
        for (var i = 0; i < sortingLayers.Count; i++)
            if (sortingLayers[i] == "Default")
                return i;
        return 0;
    }

    private static int CompareChains(Node[] a, Node[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            if (ReferenceEquals(a[i].Owner, b[i].Owner))
                continue;
            var c = a[i].Layer.CompareTo(b[i].Layer);
            if (c == 0)
                c = a[i].Order.CompareTo(b[i].Order);
            if (c == 0)
                c = b[i].Depth.CompareTo(a[i].Depth);
            if (c == 0)
                c = a[i].Sequence.CompareTo(b[i].Sequence);
            return c;
        }
        return a.Length.CompareTo(b.Length);
    }

    private readonly record struct Node(object Owner, int Layer, int Order, float Depth, int Sequence);
}
