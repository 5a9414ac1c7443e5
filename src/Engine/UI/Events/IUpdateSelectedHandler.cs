namespace Duskwater.Engine.UI;

/// <summary>Told every frame while this object has keyboard focus, after pointer events.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(PointerEventData eventData);
}
