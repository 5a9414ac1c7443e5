using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A row laid out from the last child to the first. While <see cref="Disable"/> is set the layout
/// passes leave the children where they are (so an animation can move them); <see cref="ForceSetLayout"/>
/// lays them out all the same.
/// </summary>
public class UiCustomHorizontalLayoutGroupReverse : HorizontalLayoutGroup
{
    private bool _forced;

    public bool Disable { get; set; }

    private bool Skipped => Disable && !_forced;

    /// <summary>Lays the row out at once, reversed, even while <see cref="Disable"/> is set.</summary>
    public void ForceSetLayout()
    {
        _forced = true;
        try
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);
        }
        finally
        {
            _forced = false;
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        if (!Skipped)
            base.CalculateLayoutInputHorizontal();
    }

    public override void CalculateLayoutInputVertical()
    {
        if (!Skipped)
            base.CalculateLayoutInputVertical();
    }

    public override void SetLayoutHorizontal()
    {
        if (!Skipped)
            base.SetLayoutHorizontal();
    }

    public override void SetLayoutVertical()
    {
        if (!Skipped)
            base.SetLayoutVertical();
    }

    protected override void CollectChildren(List<RectTransform> children) => children.Reverse();
}
