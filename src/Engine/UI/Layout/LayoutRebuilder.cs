namespace Duskwater.Engine.UI;

/// <summary>
/// Runs layout over a subtree: layout elements calculate their sizes children first, then
/// controllers set sizes parents first, widths before heights. The UI pass runs it over every
/// canvas that has controllers, each frame; code that reads sizes right after a change calls
/// <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree at once, so sizes and positions read after it are current.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root.IsDestroyed)
            return;
        Rebuild(root);
        root.ApplyChildren();
    }

    internal static bool HasControllers(RectTransform root)
    {
        foreach (var rt in Collect(root))
            foreach (var c in rt.GameObject.Components)
                if (c is ILayoutController && c.IsActiveAndEnabled)
                    return true;
        return false;
    }

    internal static void Rebuild(RectTransform root)
    {
        var order = Collect(root);
        for (var i = order.Count - 1; i >= 0; i--)
            ForEach<ILayoutElement>(order[i], e => e.CalculateLayoutInputHorizontal());
        foreach (var rt in order)
            Control(rt, c => c.SetLayoutHorizontal());
        for (var i = order.Count - 1; i >= 0; i--)
            ForEach<ILayoutElement>(order[i], e => e.CalculateLayoutInputVertical());
        foreach (var rt in order)
            Control(rt, c => c.SetLayoutVertical());
    }

    /// <summary>Active rect transforms of the subtree, parents before children.</summary>
    private static List<RectTransform> Collect(RectTransform root)
    {
        var list = new List<RectTransform>();
        void Walk(Transform t)
        {
            if (!t.GameObject.ActiveInHierarchy)
                return;
            if (t.GameObject.GetComponent<RectTransform>() is { } rt)
                list.Add(rt);
            foreach (var child in t.Children)
                Walk(child);
        }
        Walk(root.Transform);
        return list;
    }

    private static void Control(RectTransform rt, Action<ILayoutController> run)
    {
        foreach (var c in rt.GameObject.Components)
            if (c is ILayoutSelfController self && c.IsActiveAndEnabled)
                Safe(c, () => run(self));
        foreach (var c in rt.GameObject.Components)
            if (c is ILayoutController controller and not ILayoutSelfController && c.IsActiveAndEnabled)
                Safe(c, () => run(controller));
    }

    private static void ForEach<T>(RectTransform rt, Action<T> run) where T : class
    {
        foreach (var c in rt.GameObject.Components)
            if (c is T t && c.IsActiveAndEnabled)
                Safe(c, () => run(t));
    }

    private static void Safe(Component c, Action run)
    {
        try
        {
            run();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Layout of {c.GetType().Name} on '{c.GameObject.Name}'");
        }
    }
}
