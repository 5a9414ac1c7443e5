using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A scroll view inside another one: a drag mostly along an axis this view does not scroll goes
/// whole to the outer view (a vertical drag on a horizontal strip scrolls the page), the rest
/// scroll this view. The outer view also sees every potential drag, so its glide stops on touch.
/// </summary>
public class UiCustomScrollRect : ScrollRect
{
    /// <summary>True while the current drag goes to the outer view.</summary>
    public bool RouteToParent => IsRoutingToParent;

    /// <summary>The scroll view that takes drags across this one's axes; null keeps every drag here.</summary>
    public void SetParentScroll(ScrollRect? parentScroll) => ParentScroll = parentScroll;
}
