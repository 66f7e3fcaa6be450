/*
 * Scrolls a content rectangle under a view, either by a left-button drag or by setting a 0..1
 * position. Begin-drag records where pointer and content started, each drag event derives a target
 * from that pair, and MoveContentTo places the content and, when clamped, pushes it back. Setting
 * a position takes another path: SetNormalized shifts one axis directly. Both paths measure with
 * Bounds in the view's local space. The scroll position is not stored but worked out from the
 * content's placement on each read, so code that moves the content itself changes it without an
 * event.
 */
using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

public enum MovementType { Unrestricted = 0, Clamped = 2 }

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when unset) by dragging,
/// horizontally and/or vertically. Clamped movement keeps the content covering the viewport. The scroll
/// position is <see cref="NormalizedPosition"/>: (0, 0) shows the content's bottom-left, (1, 1) its
/// top-right; every change fires <see cref="OnValueChanged"/> with it.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Clamped;

    public Vector2Event OnValueChanged = new();

    /// <summary>
    /// Pointer position at the start of the drag, in the view's local space; _contentStart is the
    /// content's anchored position at that moment.
    /// </summary>
    Vector2 _pointerStart;
    Vector2 _contentStart;
    /// <summary>
    /// Set only once begin-drag has passed its checks and stored both start points, so OnDrag never
    /// works from points of a refused drag.
    /// </summary>
    bool _dragging;

    RectTransform? View => Alive(Viewport) ? Viewport : SceneObject.RectTransform;

    /// <summary>The scroll position, 0..1 on each axis (0 when the content is no larger than the view).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            // The axes are set one after the other, so listeners can be called twice, the first
            // time with the new X and the old Y.
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition { get => Normalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => Normalized(1); set => SetNormalized(1, value); }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !Alive(Content) || View is not { } view) return;
        if (!UIGeometry.ScreenPointToLocalPointInRectangle(view, eventData.Position, EventCamera, out _pointerStart)) return;
        _contentStart = Content!.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !Alive(Content) || View is not { } view) return;
        if (!UIGeometry.ScreenPointToLocalPointInRectangle(view, eventData.Position, EventCamera, out var now)) return;
        var offset = now - _pointerStart;
        // Counted from the start of the drag, not from the last event: after clamping stops the
        // content, the pointer must come back over the overshoot before the content moves again.
        var target = _contentStart + offset;
        if (!Horizontal) target.X = Content!.AnchoredPosition.X;
        if (!Vertical) target.Y = Content!.AnchoredPosition.Y;
        MoveContentTo(target);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    Camera? EventCamera => SceneObject.GetComponentInParent<Canvas>()?.EventCamera;

    void MoveContentTo(Vector2 anchored)
    {
        var content = Content!;
        var before = content.AnchoredPosition;
        content.AnchoredPosition = anchored;
        if (MovementType == MovementType.Clamped)
        {
            // Measured after the move, so the shift corrects the position just set. With a view of
            // 0..100, content at 20..420 gets -20 and content at -350..50 gets +50.
            var (cMin, cMax, vMin, vMax) = Bounds();
            var shift = Vector2.Zero;
            for (int axis = 0; axis < 2; axis++)
            {
                float lo = Get(cMin, axis), hi = Get(cMax, axis), vlo = Get(vMin, axis), vhi = Get(vMax, axis);
                float s;
                // Content smaller than the view rests at its left or top edge.
                if (hi - lo <= vhi - vlo) s = axis == 0 ? vlo - lo : vhi - hi;
                else if (lo > vlo) s = vlo - lo;
                else if (hi < vhi) s = vhi - hi;
                else s = 0f;
                if (axis == 0) shift.X = s; else shift.Y = s;
            }
            content.AnchoredPosition += ToContentParentScale(shift);
        }
        // Compares the final position, so a drag that clamping fully undoes fires nothing.
        if (content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    // Bounds of the content and the view, both in the view's local space.
    (Vector2 ContentMin, Vector2 ContentMax, Vector2 ViewMin, Vector2 ViewMax) Bounds()
    {
        // Callers must have checked that Content is alive and View is not null.
        var view = View!;
        var r = view.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of the four converted corners gives an upright box even when the
        // content is rotated against the view.
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax));
    }

    float Normalized(int axis)
    {
        if (!Alive(Content) || View is null) return 0f;
        var (cMin, cMax, vMin, vMax) = Bounds();
        // Room is how much longer the content is than the view. Content at -75..325 in a view of
        // 0..100 has room 300 and reads 75 / 300 = 0.25.
        float room = (Get(cMax, axis) - Get(cMin, axis)) - (Get(vMax, axis) - Get(vMin, axis));
        // With no room to divide by, the answer is 1 only if the content starts below the view's
        // low edge, otherwise 0.
        if (room <= 1e-4f) return Get(vMin, axis) > Get(cMin, axis) + 1e-4f ? 1f : 0f;
        return (Get(vMin, axis) - Get(cMin, axis)) / room;
    }

    void SetNormalized(int axis, float value)
    {
        if (!Alive(Content) || View is null) return;
        // NaN and infinities count as 0, since Clamp would let NaN through into the position.
        value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        var (cMin, cMax, vMin, vMax) = Bounds();
        float room = (Get(cMax, axis) - Get(cMin, axis)) - (Get(vMax, axis) - Get(vMin, axis));
        if (room <= 0) return;
        // Inverse of Normalized: 0.25 with room 300 and a view starting at 0 puts the content's
        // low edge at -75.
        float wantMin = Get(vMin, axis) - value * room;
        float shift = wantMin - Get(cMin, axis);
        var delta = ToContentParentScale(axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift));
        if (delta == Vector2.Zero) return;
        Content!.AnchoredPosition += delta;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // A shift measured in the view's space, in the units of the content's anchored position.
    Vector2 ToContentParentScale(Vector2 viewShift)
    {
        // Goes through world space: with nothing rotated, a shift of 10 in a view of scale 2
        // becomes 20 under a parent of scale 1.
        var view = View!;
        var parent = Content!.Parent ?? view;
        var world = view.TransformDirection(new Vector3(viewShift, 0)) * view.LossyScale;
        var local = parent.InverseTransformDirection(world) / parent.LossyScale;
        return new Vector2(local.X, local.Y);
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
