using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// Lets presses, releases and clicks through its element: each is handed, with the same pointer event, to
/// the first element under the pointer that is not this one (that element only, no bubbling). Called by
/// the event system on the main thread.
/// </summary>
public class DUIRayIgnore : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    readonly List<RaycastResult> m_Hits = new();

    public void OnPointerDown(PointerEventData eventData) => PassEvent(eventData, ExecuteEvents.PointerDownHandler);
    public void OnPointerUp(PointerEventData eventData) => PassEvent(eventData, ExecuteEvents.PointerUpHandler);
    public void OnPointerClick(PointerEventData eventData) => PassEvent(eventData, ExecuteEvents.PointerClickHandler);

    public void PassEvent<T>(PointerEventData data, Action<T, BaseEventData?> function) where T : class, IEventSystemHandler
    {
        var system = EventSystem.Current;
        if (system is null) return;
        system.RaycastAll(data, m_Hits);
        var current = data.PointerCurrentRaycast.SceneObject;
        foreach (var hit in m_Hits)
        {
            if (hit.SceneObject == current) continue;
            ExecuteEvents.Execute(hit.SceneObject, data, function);
            return;
        }
    }
}
