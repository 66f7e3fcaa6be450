using System.Numerics;

namespace Gearwick.Engine.UI;

/// <summary>Data that comes with every event system call.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>A handler may mark the event used; the event system does not look at it itself.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
    public void Reset() => Used = false;

    public SceneObject? SelectedObject => EventSystem?.CurrentSelected;
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// One pointer's state as the event system sees it. Pointer ids: -1 the left mouse button, -2 the right,
/// -3 the middle one; 0 and up are fingers (0 the first touch). Positions are screen pixels with the
/// origin at the bottom-left corner.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public const int LeftMouseId = -1, RightMouseId = -2, MiddleMouseId = -3;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; } = LeftMouseId;
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }

    /// <summary>True from begin drag until end drag has been delivered.</summary>
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True while a release over the pressed object still counts as a click.</summary>
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    /// <summary>The topmost hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the one that got the last enter).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>Objects that got an enter and not yet an exit, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} delta {Delta} dragging {Dragging} over {PointerCurrentRaycast.SceneObject?.Name ?? "nothing"}";
}
