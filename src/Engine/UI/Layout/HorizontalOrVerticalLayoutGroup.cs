/*
 * Holds the measuring and placing code for groups that stack children along one axis, for
 * subclasses to call with an axis (0 for width, 1 for height) and the stacking direction.
 * CalcAlongAxis turns the children's sizes into the group's own minimum, preferred and flexible
 * totals. SetChildrenAlongAxis reads those totals back along the stacking axis to divide the real
 * size, so the same axis must be measured first. Both get child sizes from GetChildSizes, which
 * keeps measuring and placing in agreement.
 */
namespace Duskwater.Engine.UI;

/// <summary>Lays children out in a row or a column with spacing, sharing spare room by their flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private bool _reverseArrangement;
    private bool _childControlHeight = true;
    private bool _childControlWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childForceExpandWidth = true;
    private float _spacing;
    public float Spacing
    {
        get => _spacing;
        set => Changed(ref _spacing, value);
    }

    /// <summary>Children share spare room even when none of them is flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Changed(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Changed(ref _childForceExpandHeight, value);
    }

    /// <summary>The group sets the children's widths (else it only places them and keeps their sizes).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Changed(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Changed(ref _childControlHeight, value);
    }

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool ReverseArrangement
    {
        get => _reverseArrangement;
        set => Changed(ref _reverseArrangement, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        // True when the axis crosses the stacking direction: the height of a row, or the width of
        // a column.
        var alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            // Across the stack the largest child decides rather than the sum: minimums of 30 and
            // 50 with padding 10 give 60.
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after every child, one more than there are gaps. Padding 10,
        // children of 30 and 40 and spacing 5 reach 90, and 85 after this step. With no children
        // nothing was added, so nothing is removed.
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Keeps the preferred total from falling below the minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = RectTransform.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var count = RectChildren.Count;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var k = 0; k < count; k++)
            {
                var child = RectChildren[ReverseArrangement ? count - 1 - k : k];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A flexible child may fill the inner size, while others stop at their preferred
                // size. With 180 inside, minimum 20 and preferred 100, the child gets 100 when its
                // flexible size is 0 and 180 when it is 1.
                var required = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size, so it is aligned inside its slot: a child of 50 in
                    // a slot of 80, centred, moves by 15.
                    var offsetInCell = (required - AxisValue(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        // The stored total already includes padding and spacing, so it compares directly with the
        // full size of the group.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // Without flexible children the whole block shifts by the alignment; padding is
            // subtracted because GetStartOffset adds it again. Otherwise the surplus is split per
            // flexible unit: 60 spare over a total of 3 gives 20 each, so a child with flexible
            // size 2 grows by 40.
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        // Below the preferred total, every child sits the same fraction of the way from its
        // minimum to its preferred size: totals of 100 and 200 in a size of 150 give 0.5. Equal
        // totals are skipped to avoid dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (var k = 0; k < count; k++)
        {
            var child = RectChildren[ReverseArrangement ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var offsetInCell = (childSize - AxisValue(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child in a wider
            // slot still leaves the next one in the right place.
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child offers its current size as both minimum and preferred, so its
        // share never shrinks below it.
        if (!controlSize)
        {
            min = AxisValue(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows with the spare room while their
        // own size stays the same.
        if (forceExpand)
            flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>
    /// Marks the UI dirty only on a real change, so repeated assignments cost no layout.
    /// </summary>
    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.Ui.MarkDirty(this);
    }
}
