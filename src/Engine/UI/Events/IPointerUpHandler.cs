namespace Duskwater.Engine.UI;

/// <summary>Told when the pointer pressed on this object is released, or the press is taken over by a drag.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
