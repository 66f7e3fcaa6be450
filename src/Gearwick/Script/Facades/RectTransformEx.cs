using System.Numerics;
using Gearwick.Engine;

/// <summary>Operations that Lua calls as methods of a UI rectangle.</summary>
public static class RectTransformEx
{
    /// <summary>Reparents keeping the world placement, then stretches the rectangle over the whole parent.</summary>
    public static void SetParentFull(this RectTransform rect, Transform? parent)
    {
        rect.SetParent(parent, true);
        rect.LocalScale = Vector3.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalZ = 0;
    }

    /// <summary>Reparents without keeping the world placement and centres the rectangle in the parent.</summary>
    public static void SetParentCenter(this RectTransform rect, Transform? parent)
    {
        rect.SetParent(parent, false);
        rect.LocalScale = Vector3.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalZ = 0;
        rect.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>The rectangle in the canvas's units: corners relative to the canvas's bottom-left, divided by its x scale.</summary>
    public static Rect GetRect(this RectTransform rect, RectTransform canvas)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector3> r = stackalloc Vector3[4];
        canvas.GetWorldCorners(c);
        rect.GetWorldCorners(r);
        float s = canvas.LocalScale.X;
        // Corners run bottom-left, top-left, top-right, bottom-right.
        return new Rect((r[0].X - c[0].X) / s, (r[0].Y - c[0].Y) / s, (r[2].X - r[0].X) / s, (r[2].Y - r[0].Y) / s);
    }
}
