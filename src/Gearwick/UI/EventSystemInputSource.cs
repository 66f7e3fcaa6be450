using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// Hands begin drag, drag and click (a click that is not the end of a drag) of its element to callbacks
/// registered by host code or Lua; the same callback registered twice is called twice. No pointer filter.
/// Called by the event system on the main thread; the lists are cleared when it is destroyed.
/// </summary>
public class EventSystemInputSource : Behaviour, IBeginDragHandler, IDragHandler, IPointerClickHandler
{
    public Action<PointerEventData>? onBeginDragHandler;
    public Action<PointerEventData>? onDragHandler;
    public Action<PointerEventData>? onPointerClickHandler;

    public void RegisterOnBeginDrag(Action<PointerEventData> callback) => onBeginDragHandler += callback;
    public void RegisterOnDrag(Action<PointerEventData> callback) => onDragHandler += callback;
    public void RegisterOnPointerClick(Action<PointerEventData> callback) => onPointerClickHandler += callback;

    public void ReleaseAllCallBacks()
    {
        onBeginDragHandler = null;
        onDragHandler = null;
        onPointerClickHandler = null;
    }

    public void OnBeginDrag(PointerEventData eventData) => onBeginDragHandler?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDragHandler?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.Dragging) onPointerClickHandler?.Invoke(eventData);
    }

    protected override void OnDestroying() => ReleaseAllCallBacks();
}
