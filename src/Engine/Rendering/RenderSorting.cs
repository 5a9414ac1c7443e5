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
        var sorted = new List<Renderer>(items.Count);
        new RenderSorter().Sort(items, camera, sortingLayers, anyGroups: true, sorted);
        return sorted;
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
}
