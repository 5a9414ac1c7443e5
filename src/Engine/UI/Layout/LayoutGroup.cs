using System.Numerics;

namespace Duskwater.Engine.UI;

/// <summary>
/// Base of the groups that size and place their active children. Each layout pass first collects
/// the children taking part (<see cref="CollectChildren"/>, which subclasses may reorder), then
/// offers the group's own sizes to its parent and sets its children's rectangles.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private RectOffset _padding = new();
    private readonly Vector2[] _totals = new Vector2[3];
    private Vector2 _flexible;

    public RectOffset Padding
    {
        get => _padding;
        set => Changed(ref _padding, value);
    }

    /// <summary>Where children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Changed(ref _childAlignment, value);
    }

    /// <summary>The children laid out in this pass, in layout order.</summary>
    protected List<RectTransform> RectChildren { get; } = [];

    protected RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public virtual float MinWidth => _totals[0].X;
    public virtual float PreferredWidth => _totals[1].X;
    public virtual float FlexibleWidth => _flexible.X;
    public virtual float MinHeight => _totals[0].Y;
    public virtual float PreferredHeight => _totals[1].Y;
    public virtual float FlexibleHeight => _flexible.Y;
    public virtual int LayoutPriority => 0;

    protected override void OnEnable() => Runtime.Ui.MarkDirty(this);

    protected override void OnDisable() => Runtime.Ui.MarkDirty(this);

    /// <summary>Collects the children (and the group's widths, in subclasses).</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        // The concrete list: walking the read-only view would box an enumerator every layout pass.
        foreach (var child in Transform.ChildList)
        {
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<RectTransform>() is not { } rt || LayoutUtility.IsIgnored(rt))
                continue;
            RectChildren.Add(rt);
        }
        CollectChildren(RectChildren);
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Hook run after the children are gathered in sibling order; reorder or filter them here.</summary>
    protected virtual void CollectChildren(List<RectTransform> children)
    {
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totals[0].X : _totals[0].Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totals[1].X : _totals[1].Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _flexible.X : _flexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totals[0].X = min;
            _totals[1].X = preferred;
            _flexible.X = flexible;
        }
        else
        {
            _totals[0].Y = min;
            _totals[1].Y = preferred;
            _flexible.Y = flexible;
        }
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Offset from the left or top edge where content of this size starts, given the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at a distance from the left (x) or top (y) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, position, size);

    /// <summary>Places a child along an axis keeping its current size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        SetChildAlongAxis(child, axis, position, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    protected static float AxisValue(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.Ui.MarkDirty(this);
    }
}
