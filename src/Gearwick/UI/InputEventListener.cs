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

    bool isCanLongPress;
    bool isCanClick;
    float lastPointDownTime;

    /// <summary>Removes every listener of the nine events.</summary>
    public void UnlistenAll()
    {
        onClick = onBeginDrag = onEndDrag = onDrag = onPointDown = onPointUp = onPointEnter = onPointExit = null;
        onLongPress = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!PointerFilter.CommonCheck(this, eventData)) return;
        onPointDown?.Invoke(eventData);
        isCanLongPress = true;
        isCanClick = true;
        lastPointDownTime = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!PointerFilter.CommonCheck(this, eventData)) return;
        onPointUp?.Invoke(eventData);
        isCanLongPress = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!PointerFilter.CommonCheck(this, eventData) || !isCanClick) return;
        isCanClick = false;
        onClick?.Invoke(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!PointerFilter.CommonCheck(this, eventData)) return;
        onBeginDrag?.Invoke(eventData);
        isCanLongPress = false;
        isCanClick = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (PointerFilter.CommonCheck(this, eventData)) onDrag?.Invoke(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (PointerFilter.CommonCheck(this, eventData)) onEndDrag?.Invoke(eventData);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (PointerFilter.CommonCheck(this, eventData)) onPointEnter?.Invoke(eventData);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (PointerFilter.CommonCheck(this, eventData)) onPointExit?.Invoke(eventData);
    }

    protected override void OnFrame()
    {
        lastPointDownTime += Time.UnscaledDeltaTime;
        if (lastPointDownTime > LongPressThreshold && isCanLongPress)
        {
            isCanLongPress = false;
            isCanClick = false;
            onLongPress?.Invoke();
        }
    }
}
