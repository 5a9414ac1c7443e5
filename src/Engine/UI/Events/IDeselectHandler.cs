namespace Duskwater.Engine.UI;

/// <summary>Told when this object loses keyboard focus.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(PointerEventData eventData);
}
