using Duskwater.Engine;
using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// Hands the drags that start on its object (a child element that takes touches) to a scroll view,
/// so the view moves wherever the finger lands on it.
/// </summary>
public sealed class UiCustomDragRedirect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private UiCustomScrollRect? _scrollRect;

    public void SetParentScroll(UiCustomScrollRect? scrollRect) => _scrollRect = scrollRect;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsAlive(_scrollRect))
            _scrollRect!.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsAlive(_scrollRect))
            _scrollRect!.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (IsAlive(_scrollRect))
            _scrollRect!.OnEndDrag(eventData);
    }
}
