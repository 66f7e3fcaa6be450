namespace Gearwick.Engine.UI;

/// <summary>
/// Base of the controls: can be switched off (<see cref="Interactable"/>), becomes the event system's
/// selected object when pressed, and knows whether it is pressed, hovered and selected.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [SerializeField] bool interactable = true;

    /// <summary>The graphic that shows the control (for code that tints or swaps it).</summary>
    public Graphic? TargetGraphic;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) IsPressed = false;
        }
    }

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }
    public bool IsSelected { get; private set; }

    /// <summary>Takes input: interactable, enabled and on an active object.</summary>
    public virtual bool IsInteractable() => interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        eventData.EventSystem?.SetSelected(SceneObject, eventData);
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) IsPressed = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <summary>Told it is selected; the event data is null when code selects it directly.</summary>
    public virtual void OnSelect(BaseEventData? eventData) => IsSelected = true;

    public virtual void OnDeselect(BaseEventData? eventData) => IsSelected = false;

    /// <summary>Makes it the selected object of the current event system.</summary>
    public void Select() => EventSystem.Current?.SetSelected(SceneObject);

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHovered = false;
    }

    protected static bool IsLeft(PointerEventData e) => e.Button == PointerButton.Left;
}
