namespace Duskwater.Engine.UI;

/// <summary>Told when the pointer has moved beyond the drag threshold since the press.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
