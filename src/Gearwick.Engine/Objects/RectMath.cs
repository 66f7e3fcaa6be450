using System.Numerics;

namespace Gearwick.Engine;

/// <summary>
/// The UI rectangle arithmetic, kept apart so a layout pass can use it without a transform:
/// a child's rectangle follows from its parent's rectangle, its anchors, pivot, anchored position
/// and size delta.
/// </summary>
public static class RectMath
{
    /// <summary>The rectangle in the child's own space (its pivot at the origin).</summary>
    public static Rect LocalRect(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// Where, in the parent's space, the child's pivot sits when its anchored position is zero:
    /// the point of the anchor area that the pivot picks.
    /// </summary>
    public static Vector2 AnchorReference(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) =>
        parentRect.Position + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    /// <summary>The child's pivot position in the parent's space.</summary>
    public static Vector2 PivotInParent(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition) =>
        AnchorReference(parentRect, anchorMin, anchorMax, pivot) + anchoredPosition;

    /// <summary>The child's rectangle in the parent's space.</summary>
    public static Rect RectInParent(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var local = LocalRect(parentRect, anchorMin, anchorMax, pivot, sizeDelta);
        var at = PivotInParent(parentRect, anchorMin, anchorMax, pivot, anchoredPosition);
        return new Rect(local.X + at.X, local.Y + at.Y, local.Width, local.Height);
    }

    /// <summary>Corners of a rectangle in order bottom-left, top-left, top-right, bottom-right, at depth 0.</summary>
    public static void Corners(Rect r, Span<Vector3> into)
    {
        into[0] = new Vector3(r.XMin, r.YMin, 0);
        into[1] = new Vector3(r.XMin, r.YMax, 0);
        into[2] = new Vector3(r.XMax, r.YMax, 0);
        into[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners of a local rectangle carried through a local-to-world matrix.</summary>
    public static void WorldCorners(Rect local, Matrix4x4 localToWorld, Span<Vector3> into)
    {
        Corners(local, into);
        for (int i = 0; i < 4; i++) into[i] = Vector3.Transform(into[i], localToWorld);
    }
}
