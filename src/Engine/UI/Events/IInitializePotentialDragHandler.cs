namespace Duskwater.Engine.UI;

/// <summary>Told on press when this object would handle a drag starting there.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
