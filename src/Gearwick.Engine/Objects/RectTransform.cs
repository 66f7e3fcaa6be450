using System.Numerics;

namespace Gearwick.Engine;

/// <summary>
/// A transform that is a UI rectangle inside its parent's rectangle. The x and y of the local
/// position follow from the anchors, the pivot and the anchored position; z is kept as is.
/// A rectangle whose parent is not a rectangle is placed against an empty rectangle at the origin.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    internal RectTransform() { }

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The depth part of the local position.</summary>
    public float LocalZ { get => LocalPositionValue.Z; set => LocalPositionValue.Z = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    /// <summary>The parent's rectangle in its own space, or an empty one at the origin.</summary>
    public Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>This rectangle in its own space (pivot at the origin).</summary>
    public Rect Rect => RectMath.LocalRect(ParentRect, _anchorMin, _anchorMax, _pivot, _sizeDelta);

    public override Vector3 LocalPosition
    {
        get
        {
            var xy = RectMath.PivotInParent(ParentRect, _anchorMin, _anchorMax, _pivot, _anchoredPosition);
            return new Vector3(xy.X, xy.Y, LocalPositionValue.Z);
        }
        set
        {
            var reference = RectMath.AnchorReference(ParentRect, _anchorMin, _anchorMax, _pivot);
            _anchoredPosition = new Vector2(value.X, value.Y) - reference;
            LocalPositionValue.Z = value.Z;
        }
    }

    /// <summary>Sets the width (horizontal) or height so the rectangle has that size with its current anchors.</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parent = ParentRect.Size;
        if (horizontal) _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> into) => RectMath.Corners(Rect, into);

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> into) => RectMath.WorldCorners(Rect, LocalToWorldMatrix, into);

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        // Keep the old position: anchors start centred in an empty parent area, so xy is the anchored position.
        var p = old.LocalPosition;
        LocalPosition = p;
    }
}
