namespace Duskwater.Engine.UI;

/// <summary>Told when the pointer leaves this object and its children, or is lifted.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
