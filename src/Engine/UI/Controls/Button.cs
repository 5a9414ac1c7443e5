namespace Duskwater.Engine.UI;

/// <summary>Calls its listeners when clicked while interactable: pressed and released on it with no drag taking the press.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Acts as a click would: calls the listeners when the button is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }
}
