namespace Handheld.Engine.UI;

/// <summary>
/// A control that raises <see cref="onClick"/> when clicked with the primary button (pressed and released
/// over it without dragging) while it is active and interactable. Template bindings on the event survive cloning.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public PersistentEvent onClick = new();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
