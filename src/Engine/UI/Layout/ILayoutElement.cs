namespace Duskwater.Engine.UI;

/// <summary>
/// Sizes an object offers to layout groups and fitters. Values below 0 mean "no opinion"; among
/// several elements on one object the highest <see cref="LayoutPriority"/> with an opinion wins,
/// the largest value among equals. The layout pass calls the calculate methods children first,
/// horizontal before vertical, so a vertical size may depend on the width already set.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
