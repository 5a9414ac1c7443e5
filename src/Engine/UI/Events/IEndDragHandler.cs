namespace Duskwater.Engine.UI;

/// <summary>Told when a drag ends with the pointer released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
