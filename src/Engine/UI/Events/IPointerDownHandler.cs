namespace Duskwater.Engine.UI;

/// <summary>Told when the pointer is pressed on this object (the nearest handler above the hit graphic).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
