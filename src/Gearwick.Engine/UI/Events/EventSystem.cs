using System.Numerics;

namespace Gearwick.Engine.UI;

/// <summary>
/// Turns the mouse into pointer events each frame: raycasts every raycaster at the pointer, tracks
/// enter and exit, and delivers down, up, click, begin drag, drag and end drag to handler components.
/// The last enabled event system is <see cref="Current"/>. It also keeps the selected object.
/// The mouse buttons are pointers -1 (left), -2 (right) and -3 (middle).
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<IRaycaster> Raycasters = new();
    static readonly List<EventSystem> Systems = new();

    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<RaycastResult> _hits = new();
    bool _selecting;

    /// <summary>The active event system, or null.</summary>
    public static EventSystem? Current => Systems.Count > 0 ? Systems[^1] : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold = 10;

    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>When false the system still raycasts on request but reads no input.</summary>
    public bool SendPointerEvents = true;

    /// <summary>Adds a raycaster (canvases add theirs when enabled; physics raycasters are added by their owner).</summary>
    public static void AddRaycaster(IRaycaster raycaster)
    {
        if (!Raycasters.Contains(raycaster)) Raycasters.Add(raycaster);
    }

    public static void RemoveRaycaster(IRaycaster raycaster) => Raycasters.Remove(raycaster);

    public static IReadOnlyList<IRaycaster> AllRaycasters => Raycasters;

    /// <summary>Every hit of every active raycaster at the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAllStatic(eventData, results);

    internal static void RaycastAllStatic(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        Canvas.RefreshAll();
        foreach (var r in Raycasters.ToArray())
        {
            if (!r.IsRaycasterActive) continue;
            int from = results.Count;
            r.Raycast(eventData, results);
            for (int i = from; i < results.Count; i++)
            {
                var hit = results[i];
                hit.Module ??= r;
                hit.Index = i;
                results[i] = hit;
            }
        }
        results.Sort(RaycastResult.Compare);
    }

    /// <summary>Makes <paramref name="selected"/> the selected object, telling the old one it is deselected.</summary>
    public void SetSelected(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting || selected == CurrentSelected) return;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelected, eventData, ExecuteEvents.DeselectHandler);
            CurrentSelected = selected;
            ExecuteEvents.Execute(CurrentSelected, eventData, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>The pointer record of an id (created on first use), for code that inspects pointer state.</summary>
    public PointerEventData GetPointer(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var p))
        {
            p = new PointerEventData(this) { PointerId = pointerId, Button = ButtonOf(pointerId) };
            _pointers[pointerId] = p;
        }
        return p;
    }

    protected internal override void OnEnabled() { Systems.Remove(this); Systems.Add(this); }
    protected internal override void OnDisabled() => Systems.Remove(this);

    protected internal override void OnFrame()
    {
        if (Current == this && SendPointerEvents) Process();
    }

    /// <summary>Reads the mouse from <see cref="Input.Input"/> and delivers this frame's pointer events.</summary>
    public void Process()
    {
        var position = new Vector2(Input.Input.MousePosition.X, Input.Input.MousePosition.Y);
        for (int button = 0; button < 3; button++)
        {
            bool pressed = Input.Input.GetMouseButtonDown(button);
            bool released = Input.Input.GetMouseButtonUp(button);
            bool held = Input.Input.GetMouseButton(button);
            var p = GetPointer(-1 - button);
            // Buttons other than the left one are only followed while they are in use.
            if (button > 0 && !pressed && !released && !held && p.PointerPress is null && p.PointerDrag is null) continue;
            ProcessPointer(p, position, pressed, released, hoverTracking: button == 0);
        }
    }

    /// <summary>
    /// Runs one frame of one pointer: a press, a release, both or neither, at a screen position. Tests and
    /// injected input call it directly with pointer records of their own.
    /// </summary>
    public void ProcessPointer(PointerEventData p, Vector2 position, bool pressed, bool released, bool hoverTracking = true)
    {
        p.Reset();
        p.Delta = pressed ? Vector2.Zero : position - p.Position;
        p.Position = position;
        RaycastAllStatic(p, _hits);
        p.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var over = p.PointerCurrentRaycast.SceneObject;

        if (pressed) Press(p, over);
        if (released) Release(p, over);
        if (hoverTracking) HandleEnterAndExit(p, over);
        if (!released) Drag(p);
    }

    void Press(PointerEventData p, SceneObject? over)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        // Pressing elsewhere than on the selected object clears the selection.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelected) SetSelected(null, p);

        var pressTarget = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        p.ClickCount = pressTarget is not null && pressTarget == p.PointerPress && now - p.ClickTime < 0.3f ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        p.PointerPress = pressTarget;
        p.RawPointerPress = over;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
    }

    void Release(PointerEventData p, SceneObject? over)
    {
        ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.PointerPress is not null && p.PointerPress == clickTarget && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        if (p.PointerDrag is not null && p.Dragging)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        p.Dragging = false;
        p.PointerDrag = null;
    }

    void Drag(PointerEventData p)
    {
        if (p.PointerDrag is null || !p.IsPointerMoving()) return;
        if (!p.Dragging && ShouldStartDrag(p))
        {
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
            p.Dragging = true;
        }
        if (!p.Dragging) return;
        // A drag that another object takes ends the press: that object gets its up, and no click follows.
        if (p.PointerPress != p.PointerDrag)
        {
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
    }

    bool ShouldStartDrag(PointerEventData p) =>
        !p.UseDragThreshold || (p.PressPosition - p.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold;

    // Exits go to the objects that are no longer under the pointer, enters to the new ones, each object
    // once, stopping at the deepest object the old and new targets share.
    static void HandleEnterAndExit(PointerEventData p, SceneObject? target)
    {
        if (target is null || p.PointerEnter is null)
        {
            foreach (var h in p.Hovered.ToArray()) ExecuteEvents.Execute(h, p, ExecuteEvents.PointerExitHandler);
            p.Hovered.Clear();
            if (target is null) { p.PointerEnter = null; return; }
        }
        if (p.PointerEnter == target) return;

        var common = CommonRoot(p.PointerEnter, target);
        for (var t = p.PointerEnter is { IsAlive: true } ? p.PointerEnter.Transform : null; t is not null; t = t.Parent)
        {
            if (common is not null && t.SceneObject == common) break;
            ExecuteEvents.Execute(t.SceneObject, p, ExecuteEvents.PointerExitHandler);
            p.Hovered.Remove(t.SceneObject);
        }
        p.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, p, ExecuteEvents.PointerEnterHandler);
            p.Hovered.Add(t.SceneObject);
        }
    }

    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is not { IsAlive: true } || b is not { IsAlive: true }) return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
                if (ta == tb) return ta.SceneObject;
        return null;
    }

    static PointerButton ButtonOf(int pointerId) => pointerId switch
    {
        PointerEventData.RightMouseId => PointerButton.Right,
        PointerEventData.MiddleMouseId => PointerButton.Middle,
        _ => PointerButton.Left,
    };
}
