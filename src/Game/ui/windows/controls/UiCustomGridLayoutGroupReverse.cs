using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A grid that fills its cells from the last child to the first.</summary>
public class UiCustomGridLayoutGroupReverse : GridLayoutGroup
{
    protected override void CollectChildren(List<RectTransform> children) => children.Reverse();
}
