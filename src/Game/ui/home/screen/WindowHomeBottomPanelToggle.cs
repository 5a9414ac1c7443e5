using Duskwater.Engine.UI;

namespace Duskwater.Ironvale;

/// <summary>A tab of the home bar: a custom toggle that also reports every press, locked or not.</summary>
public sealed class WindowHomeBottomPanelToggle : UiCustomToggle
{
    /// <summary>Raised on each tap, before the value changes.</summary>
    public event Action? Pressed;

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled)
            Pressed?.Invoke();
        base.OnPointerClick(eventData);
    }
}
