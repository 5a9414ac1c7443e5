/*
 * Resizes its own RectTransform to the minimum or preferred size that LayoutUtility reports for
 * it, each axis on its own. LayoutRebuilder runs self controllers before the other controllers on
 * an object, so a layout group beside this one places its children inside the fitted size.
 * Changing a mode, enabling or disabling marks the UI dirty, and the resize waits for a layout
 * pass.
 */
namespace Duskwater.Engine.UI;

/// <summary>Sets its own object's size along each axis to what its layout elements ask for.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    private FitMode _verticalFit;
    private FitMode _horizontalFit;
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => Changed(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => Changed(ref _verticalFit, value);
    }

    protected override void OnEnable() => Runtime.Ui.MarkDirty(this);

    protected override void OnDisable() => Runtime.Ui.MarkDirty(this);

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // Unconstrained leaves the size on this axis as it stands, as does an object with no
        // RectTransform.
        if (mode == FitMode.Unconstrained || GetComponent<RectTransform>() is not { } rt)
            return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Runtime.Ui.MarkDirty(this);
    }
}
