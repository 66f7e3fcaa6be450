using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>
/// An on-screen stick: a UI rectangle with the children "Base" (its width sets the reach) and "Shaft".
/// Dragging places the shaft at the pointer, held within the reach, and while the drag lasts Lua gets the
/// stick direction (length up to 1) every frame; the end of the drag recentres the shaft and tells Lua.
/// Called by the event system and the frame loop on the main thread.
/// </summary>
public class JoyStick : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<Vector2>? onDragCb;
    public Action? onStopCb;
    public float shaftRadius = 50f;

    SceneObject? _joyStick;
    RectTransform? _joyStickTrans, _baseTrans, _shaftTrans;
    Vector2 shaftDirection;
    bool isInit;
    bool isDragging;

    protected override void OnStart() => SetJoyStick(SceneObject);

    public void SetJoyStick(SceneObject go)
    {
        _joyStick = go;
        _joyStickTrans = go.RectTransform;
        SetJoyStick(go.Transform);
    }

    public void SetJoyStick(Transform trans)
    {
        if (!Alive(_joyStick)) _joyStick = trans.SceneObject;
        _joyStickTrans = trans as RectTransform;
        _baseTrans = trans.Find("Base") as RectTransform;
        _shaftTrans = trans.Find("Shaft") as RectTransform;
        if (_baseTrans is null)
        {
            EngineLog.LogError("JoyStick: " + trans.Name + " has no UI child \"Base\"; the stick stays off");
            isInit = false;
            return;
        }
        shaftRadius = _baseTrans.Rect.Width / 2f;
        isInit = true;
    }

    public bool getDragState() => isDragging;

    public void SetShaftAnchoredPosition(Vector2 position)
    {
        if (_shaftTrans is not null) _shaftTrans.AnchoredPosition = position;
    }

    /// <summary>Sets the drag callback; the stop callback stays as it is.</summary>
    public void SetDragAction(Action<Vector2>? callback) => onDragCb = callback;

    /// <summary>Clears the drag callback only.</summary>
    public void RemoveDragAction() => onDragCb = null;

    public void SetStopDragSignalAction(Action? callback) => onStopCb = callback;

    public void RemoveStopDragSignalAction() => onStopCb = null;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (isInit) isDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isInit || _joyStickTrans is null) return;
        if (!UIGeometry.ScreenPointToLocalPointInRectangle(_joyStickTrans, eventData.Position, null, out var local)) return;
        float length = local.Length();
        shaftDirection = length <= shaftRadius ? local
            : length <= 1e-5f || shaftRadius <= 0f ? Vector2.Zero : local / length * shaftRadius;
        SetShaftAnchoredPosition(shaftDirection);
        isDragging = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isInit) return;
        shaftDirection = Vector2.Zero;
        SetShaftAnchoredPosition(Vector2.Zero);
        isDragging = false;
        onStopCb?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!isInit || !isDragging || onDragCb is null) return;
        // A stick without reach (a base of no width) reports no direction rather than NaN.
        onDragCb(shaftRadius > 0f ? shaftDirection / shaftRadius : Vector2.Zero);
    }
}
