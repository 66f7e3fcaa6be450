using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// Press, release, enter and exit of its UI element as Lua events, plus a long press that repeats every
/// frame once the press has lasted <see cref="LongPressThreshold"/>, until the release or
/// <see cref="ResetLongPress"/>. Called by the event system and the frame loop on the main thread.
/// </summary>
public class LongPressEventListener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event InputEventListener.InputEvent? onPointDown;
    public event InputEventListener.InputEvent? onPointUp;
    public event InputEventListener.InputEvent? onPointEnter;
    public event InputEventListener.InputEvent? onPointExit;
    public event Action? onLongPress;

    public float LongPressThreshold = 0.5f;

    bool isCanLongPress;
    float lastPointDownTime;

    public void UnlistenAll()
    {
        onPointDown = onPointUp = onPointEnter = onPointExit = null;
        onLongPress = null;
    }

    /// <summary>Stops the repeating long press of the current press.</summary>
    public void ResetLongPress() => isCanLongPress = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!PointerFilter.CommonCheck(this, eventData)) return;
        onPointDown?.Invoke(eventData);
        isCanLongPress = true;
        lastPointDownTime = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!PointerFilter.CommonCheck(this, eventData)) return;
        onPointUp?.Invoke(eventData);
        isCanLongPress = false;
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
        if (lastPointDownTime > LongPressThreshold && isCanLongPress) onLongPress?.Invoke();
    }
}
