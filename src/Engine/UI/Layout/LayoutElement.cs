/*
 * Stores fixed layout sizes that an object offers to its parent group or fitter, and a flag that
 * takes it out of the parent's layout. It computes nothing itself: the layout pass reads the
 * properties, and each setter marks the UI dirty when its value changes. Enabling or disabling
 * marks it too, since the offered sizes then start or stop counting.
 */
namespace Duskwater.Engine.UI;

/// <summary>Overrides the sizes an object offers to layout (values below 0 leave them to other components), or leaves it out.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so on a shared object the sizes set here win by
    /// default.
    /// </summary>
    private int _layoutPriority = 1;
    /// <summary>
    /// Sizes start at -1, meaning no opinion, whereas 0 is a real request.
    /// </summary>
    private float _flexibleHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _preferredHeight = -1f;
    private float _preferredWidth = -1f;
    private float _minHeight = -1f;
    private float _minWidth = -1f;
    private bool _ignoreLayout;
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Changed(ref _ignoreLayout, value);
    }
    public float MinWidth
    {
        get => _minWidth;
        set => Changed(ref _minWidth, value);
    }
    public float MinHeight
    {
        get => _minHeight;
        set => Changed(ref _minHeight, value);
    }
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Changed(ref _preferredWidth, value);
    }
    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Changed(ref _preferredHeight, value);
    }
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Changed(ref _flexibleWidth, value);
    }
    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Changed(ref _flexibleHeight, value);
    }
    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Changed(ref _layoutPriority, value);
    }

    protected override void OnEnable() => Runtime.Ui.MarkDirty(this);

    protected override void OnDisable() => Runtime.Ui.MarkDirty(this);

    /// <summary>
    /// Empty because the sizes are plain stored values, ready before the pass starts.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.Ui.MarkDirty(this);
    }
}
