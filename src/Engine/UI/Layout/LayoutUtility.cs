/*
 * Answers how small, how large and how stretchy an object wants to be along an axis, where axis 0
 * is horizontal and any other value vertical. The size getters end in one component scan that
 * settles competing offers by priority, so nothing is cached and each call walks the component
 * list again. IsIgnored is a separate scan.
 */
namespace Duskwater.Engine.UI;

/// <summary>The sizes an object's layout elements offer, resolved by priority.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Property(rect, e => e.MinHeight, 0f);

    /// <summary>
    /// The minimum is resolved on its own and may come from a different component, so it acts as a
    /// floor: minimum 120 with preferred 80 gives 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Property(rect, e => e.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Property(rect, e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, e => e.FlexibleHeight, 0f);

    /// <summary>True when a component of the object asks to be left out of layout groups.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    /// <summary>
    /// Component order does not affect the result: a higher priority replaces the value even with a
    /// smaller one, and equal priorities keep the larger.
    /// </summary>
    private static float Property(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var priority = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled)
                continue;
            var value = read(e);
            // A negative value means no offer, so a priority 1 element returning -1 leaves a
            // priority 0 element's 80 in force.
            if (value < 0f)
                continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                best = value;
            }
            else if (e.LayoutPriority == priority && value > best)
            {
                best = value;
            }
        }
        return best;
    }
}
