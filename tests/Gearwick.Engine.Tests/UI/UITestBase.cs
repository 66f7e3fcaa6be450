using System.Numerics;
using Gearwick.Engine.Input;
using In = Gearwick.Engine.Input.Input;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Tests.UI;

/// <summary>An empty world with an 800 x 600 scripted screen, an overlay canvas and an event system.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected readonly ScriptedInputSource Pointer = new(800, 600);
    protected readonly Canvas Canvas;
    protected readonly EventSystem Events;

    protected UITestBase()
    {
        In.Reset(Pointer);
        In.Update();
        var root = SceneObject.CreateWithRect("Canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public override void Dispose()
    {
        base.Dispose();
        In.Reset(new ScriptedInputSource());
    }

    /// <summary>A UI rectangle under <paramref name="parent"/> (the canvas when null) placed by anchors, pivot, position and size.</summary>
    protected static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var o = SceneObject.CreateWithRect(name);
        var r = o.RectTransform!;
        r.SetParent(parent, false);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = anchoredPosition;
        r.SizeDelta = sizeDelta;
        return r;
    }

    /// <summary>A centred element of the given size, its centre at a screen point of the 800 x 600 overlay canvas.</summary>
    protected RectTransform Box(string name, float centreX, float centreY, float width, float height, Transform? parent = null) =>
        Element(name, parent ?? Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f),
            new Vector2(centreX, centreY), new Vector2(width, height));

    /// <summary>One frame: the pointer at (x, y) with the left button held or not; the event system reads it.</summary>
    protected void Frame(float x, float y, bool held)
    {
        Pointer.MousePosition = new Vector2(x, y);
        if (held) Pointer.PressButton(0); else Pointer.ReleaseButton(0);
        In.Update();
        GameLoop.Step(1f / 60f);
    }

    protected void Click(float x, float y)
    {
        Frame(x, y, true);
        Frame(x, y, false);
    }
}

/// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectHandler, IDeselectHandler
{
    public static readonly List<string> Log = new();
    public static readonly List<Seen> Data = new();

    /// <summary>The pointer's state when the event arrived (the event data itself changes afterwards).</summary>
    public readonly record struct Seen(string Event, int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, bool Dragging, SceneObject? Over);

    void Note(string e, BaseEventData? d)
    {
        Log.Add(Name + ":" + e);
        if (d is PointerEventData p)
            Data.Add(new Seen(e, p.PointerId, p.Position, p.Delta, p.PressPosition, p.Dragging, p.PointerCurrentRaycast.SceneObject));
    }

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);
    public void OnSelect(BaseEventData? e) => Note("select", e);
    public void OnDeselect(BaseEventData? e) => Note("deselect", e);
}
