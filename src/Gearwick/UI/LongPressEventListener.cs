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

    PressClock press;

    public void UnlistenAll()
    {
        onPointDown = onPointUp = onPointEnter = onPointExit = null;
        onLongPress = null;
    }

    /// <summary>Stops the repeating long press of the current press.</summary>
    public void ResetLongPress() => press.Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (PointerFilter.Relay(this, eventData, onPointDown)) press.Press();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (PointerFilter.Relay(this, eventData, onPointUp)) press.Release();
    }

    public void OnPointerEnter(PointerEventData eventData) => PointerFilter.Relay(this, eventData, onPointEnter);

    public void OnPointerExit(PointerEventData eventData) => PointerFilter.Relay(this, eventData, onPointExit);

    protected override void OnFrame()
    {
        if (press.Tick(LongPressThreshold)) onLongPress?.Invoke();
    }
}
