using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// Turns every pointer callback of its UI element into an event Lua listens to. A click needs a press
/// that was neither dragged nor held past <see cref="LongPressThreshold"/>; a long press fires once per
/// press and takes that press's click. The event system calls the handlers and the frame loop ticks it,
/// both on the main thread.
/// </summary>
public class InputEventListener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void InputEvent(PointerEventData eventData);

    public event InputEvent? onClick;
    public event InputEvent? onBeginDrag;
    public event InputEvent? onEndDrag;
    public event InputEvent? onDrag;
    public event InputEvent? onPointDown;
    public event InputEvent? onPointUp;
    public event InputEvent? onPointEnter;
    public event InputEvent? onPointExit;
    public event Action? onLongPress;

    /// <summary>Seconds of holding before the long press.</summary>
    public float LongPressThreshold = 0.5f;

    PressClock press;
    bool isCanClick;

    /// <summary>Removes every listener of the nine events.</summary>
    public void UnlistenAll()
    {
        onClick = onBeginDrag = onEndDrag = onDrag = onPointDown = onPointUp = onPointEnter = onPointExit = null;
        onLongPress = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!PointerFilter.Relay(this, eventData, onPointDown)) return;
        press.Press();
        isCanClick = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (PointerFilter.Relay(this, eventData, onPointUp)) press.Release();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!PointerFilter.CommonCheck(this, eventData) || !isCanClick) return;
        isCanClick = false;
        onClick?.Invoke(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!PointerFilter.Relay(this, eventData, onBeginDrag)) return;
        press.Release();
        isCanClick = false;
    }

    public void OnDrag(PointerEventData eventData) => PointerFilter.Relay(this, eventData, onDrag);

    public void OnEndDrag(PointerEventData eventData) => PointerFilter.Relay(this, eventData, onEndDrag);

    public void OnPointerEnter(PointerEventData eventData) => PointerFilter.Relay(this, eventData, onPointEnter);

    public void OnPointerExit(PointerEventData eventData) => PointerFilter.Relay(this, eventData, onPointExit);

    protected override void OnFrame()
    {
        if (!press.Tick(LongPressThreshold)) return;
        press.Release();
        isCanClick = false;
        onLongPress?.Invoke();
    }
}
