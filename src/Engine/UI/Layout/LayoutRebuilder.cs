namespace Duskwater.Engine.UI;

/// <summary>
/// Runs layout over a subtree: layout elements calculate their sizes children first, then
/// controllers set sizes parents first, widths before heights. The UI pass runs it over a canvas
/// before drawing whenever one of its inputs changed; code that reads sizes right after a change
/// calls <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    // Per thread: each test runtime steps on its own thread.
    [ThreadStatic]
    private static Stack<List<RectTransform>>? _listStack;

    private static Stack<List<RectTransform>> Lists => _listStack ??= new();

    /// <summary>Lays out the subtree at once, so sizes and positions read after it are current.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root.IsDestroyed)
            return;
        Rebuild(root);
        root.ApplyChildren();
    }

    /// <summary>
    /// Asks for layout before the next drawing. The engine's own layout inputs ask by themselves;
    /// a component of the game that offers changing sizes calls this when they change.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.Runtime.Ui.MarkDirty(rect);

    /// <summary>Runs layout over the subtree; false when it holds no layout controller (nothing was done).</summary>
    internal static bool Rebuild(RectTransform root)
    {
        // The UI pass runs this over every canvas each frame something moved; a layout hook may run
        // another rebuild inside this one, so each takes its own list from a small stack.
        var order = Lists.Count > 0 ? Lists.Pop() : [];
        try
        {
            return Rebuild(root, order);
        }
        finally
        {
            order.Clear();
            Lists.Push(order);
        }
    }

    private static bool Rebuild(RectTransform root, List<RectTransform> order)
    {
        var any = false;
        Collect(root.Transform, order, ref any);
        if (!any)
            return false;
        for (var i = order.Count - 1; i >= 0; i--)
            foreach (var c in order[i].GameObject.ComponentList)
                if (c is ILayoutElement e && On(c))
                    Safe(c, e, static (x, _) => x.CalculateLayoutInputHorizontal());
        foreach (var rt in order)
            Control(rt, true);
        for (var i = order.Count - 1; i >= 0; i--)
            foreach (var c in order[i].GameObject.ComponentList)
                if (c is ILayoutElement e && On(c))
                    Safe(c, e, static (x, _) => x.CalculateLayoutInputVertical());
        foreach (var rt in order)
            Control(rt, false);
        return true;
    }

    /// <summary>Active rect transforms of the subtree, parents before children.</summary>
    private static void Collect(Transform t, List<RectTransform> list, ref bool anyController)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        RectTransform? rect = null;
        foreach (var c in go.ComponentList)
        {
            if (c is RectTransform rt)
                rect = rt;
            else if (c is ILayoutController && c.Enabled)
                anyController = true;
        }
        if (rect is not null)
            list.Add(rect);
        foreach (var child in t.ChildList)
            Collect(child, list, ref anyController);
    }

    private static void Control(RectTransform rt, bool horizontal)
    {
        foreach (var c in rt.GameObject.ComponentList)
            if (c is ILayoutSelfController self && On(c))
                Safe(c, self, horizontal ? static (x, _) => x.SetLayoutHorizontal() : static (x, _) => x.SetLayoutVertical());
        foreach (var c in rt.GameObject.ComponentList)
            if (c is ILayoutController controller and not ILayoutSelfController && On(c))
                Safe(c, controller, horizontal ? static (x, _) => x.SetLayoutHorizontal() : static (x, _) => x.SetLayoutVertical());
    }

    // The pass only visits active objects, so the component's own flag is all that is left to check.
    private static bool On(Component c) => c.Enabled && !c.IsDestroyed;

    private static void Safe<T>(Component c, T target, Action<T, Component> run)
    {
        try
        {
            run(target, c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Layout of {c.GetType().Name} on '{c.GameObject.Name}'");
        }
    }
}
