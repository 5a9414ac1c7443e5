namespace Duskwater.Engine.UI;

/// <summary>Told when this object gets keyboard focus.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(PointerEventData eventData);
}
