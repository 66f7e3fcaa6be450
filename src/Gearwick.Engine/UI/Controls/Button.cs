namespace Gearwick.Engine.UI;

/// <summary>Fires <see cref="OnClick"/> when clicked with the left button while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public ClickEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsLeft(eventData) || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks it from code (injected input), as a click by the pointer would.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
