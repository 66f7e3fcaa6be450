using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// The pointer check of the listener components: only the left mouse button (-1) and the first touch (0)
/// count, and only on an object that is active in the hierarchy. Main thread only.
/// </summary>
static class PointerFilter
{
    public static bool CommonCheck(Component owner, PointerEventData eventData) =>
        owner.SceneObject.ActiveInHierarchy && eventData.PointerId is PointerEventData.LeftMouseId or 0;

    /// <summary>Passes the pointer event to <paramref name="handler"/> when it counts; true when it did.</summary>
    public static bool Relay(Component owner, PointerEventData eventData, InputEventListener.InputEvent? handler)
    {
        if (!CommonCheck(owner, eventData)) return false;
        handler?.Invoke(eventData);
        return true;
    }
}
