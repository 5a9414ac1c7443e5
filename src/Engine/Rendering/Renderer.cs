namespace Duskwater.Engine;

/// <summary>
/// Base of everything a camera draws. Enabled renderers on active objects are drawn by every camera
/// whose culling mask holds their object's layer. Sorted items (sprites, lines, trails, particles,
/// text and transparent meshes) draw after opaque geometry, ordered by <see cref="RenderSorting"/>.
/// </summary>
public abstract class Renderer : Component
{
    // Slot in the render registry's renderer list, kept by that list.
    internal int RendererSlot = -1;

    /// <summary>Sorting layer name for sorted items; names the backend does not know sort as "Default".</summary>
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>True when this renderer draws in the sorted pass rather than with the opaque geometry.</summary>
    public virtual bool IsSorted => true;

    /// <summary>The enabled sorting groups this renderer belongs to, outermost first (its own object included).</summary>
    public List<SortingGroup> GetSortingGroups()
    {
        var list = new List<SortingGroup>();
        CollectSortingGroups(list);
        return list;
    }

    /// <summary>Fills <paramref name="list"/> (cleared first) as <see cref="GetSortingGroups"/> returns them.</summary>
    internal void CollectSortingGroups(List<SortingGroup> list)
    {
        list.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is SortingGroup g && g.IsActiveAndEnabled)
                    list.Add(g);
        list.Reverse();
    }

    protected sealed override void OnEnable()
    {
        Runtime.Rendering.Add(this);
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        Runtime.Rendering.Remove(this);
        OnRendererDisabled();
    }

    private protected virtual void OnRendererEnabled()
    {
    }

    private protected virtual void OnRendererDisabled()
    {
    }
}
