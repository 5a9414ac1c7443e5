using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>
/// A button inside a scroll view: a drag that starts on it scrolls the view and the button does not
/// fire; a press released without dragging or leaving it clicks as usual.
/// </summary>
public class UiCustomScrollRectButton : Button, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private UiCustomScrollRect? _scrollRect;
    private bool _isClick;

    public void SetParentScroll(UiCustomScrollRect? scrollRect) => _scrollRect = scrollRect;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _isClick = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        _isClick = false;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (_isClick)
            base.OnPointerClick(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _isClick = false;
        if (IsAlive(_scrollRect))
            _scrollRect!.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        _isClick = false;
        if (IsAlive(_scrollRect))
            _scrollRect!.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _isClick = false;
        if (IsAlive(_scrollRect))
            _scrollRect!.OnEndDrag(eventData);
    }
}
