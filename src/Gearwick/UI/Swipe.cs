using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// Drag-to-rotate: while its element is pressed and the pointer moves, each frame turns the horizontal
/// pointer movement into a swipe delta of −(dx × frame time × <see cref="Fact"/>) and hands it to
/// <see cref="OnSwipe"/>. Set up in scene data; called by the event system and the frame loop on the
/// main thread.
/// </summary>
public class SwipeBase : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public float Fact = 20f;
    protected bool _isRotating;
    protected PointerEventData? pointEventData;

    public void OnPointerDown(PointerEventData eventData)
    {
        _isRotating = true;
        pointEventData = eventData;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _isRotating = false;
        pointEventData = null;
    }

    protected override void OnFrame()
    {
        if (SwipeDelta.Of(_isRotating, pointEventData, Fact) is float delta) OnSwipe(delta);
    }

    public virtual void OnSwipe(float swipeDelta) { }
}

/// <summary>Turns <see cref="CharacterTrans"/> about its own up axis by the swipe delta, in degrees. Main thread only.</summary>
public class SwipeCharacter : SwipeBase
{
    public Transform? CharacterTrans;

    public override void OnSwipe(float swipeDelta)
    {
        if (!Alive(CharacterTrans)) return;
        var t = CharacterTrans!;
        t.RotateAround(t.Position, t.Up, swipeDelta);
    }
}

/// <summary>Hands the swipe delta to the listeners of <see cref="OnSwipeCallback"/>. Main thread only.</summary>
public class SwipeListener : SwipeBase
{
    public event Action<float>? OnSwipeCallback;

    public override void OnSwipe(float swipeDelta) => OnSwipeCallback?.Invoke(swipeDelta);
}

/// <summary>The swipe rule on its own (its factor 50) with an event of the delta. Main thread only.</summary>
public class SwipeHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public float Fact = 50f;
    bool _isRotating;
    PointerEventData? pointEventData;

    public event Action<float>? OnSwipe;

    public void OnPointerDown(PointerEventData eventData)
    {
        _isRotating = true;
        pointEventData = eventData;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _isRotating = false;
        pointEventData = null;
    }

    protected override void OnFrame()
    {
        if (SwipeDelta.Of(_isRotating, pointEventData, Fact) is float delta) OnSwipe?.Invoke(delta);
    }
}

/// <summary>The swipe arithmetic shared by the swipe components.</summary>
static class SwipeDelta
{
    public static float? Of(bool rotating, PointerEventData? pointer, float fact)
    {
        if (!rotating || pointer is null || pointer.Delta == Vector2.Zero) return null;
        return -(pointer.Delta.X * Time.DeltaTime * fact);
    }
}
