namespace Duskwater.Engine.UI;

/// <summary>Told when the pointer is pressed and released on this object without a drag taking the press over.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
