using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

/// <summary>
/// Screen points and UI rectangles. Screen points are pixels with the origin at the bottom-left. With no
/// camera (an overlay canvas) world x and y are screen pixels and the screen looks along +z; with a camera
/// the point becomes that camera's ray.
/// </summary>
public static class UIGeometry
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point, in the rectangle's local space. False when the
    /// plane is edge-on to the view or lies behind the camera.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var (origin, direction, isRay) = ScreenRay(screenPoint, camera);
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.Rotation);
        var planePoint = rect.Position;
        float along = Vector3.Dot(direction, normal);
        if (MathF.Abs(along) < 1e-6f) return false;
        float t = Vector3.Dot(planePoint - origin, normal) / along;
        if (isRay && t < 0) return false;
        worldPoint = origin + direction * t;
        return float.IsFinite(worldPoint.X) && float.IsFinite(worldPoint.Y) && float.IsFinite(worldPoint.Z);
    }

    /// <summary>True when the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p)) return false;
        var r = rect.Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>A world point on screen: through the camera, or its x and y when there is none.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null || !camera.IsAlive) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The rectangle's corners on screen (counter-clockwise from the bottom-left) and their bounding rectangle.
    /// </summary>
    public static Rect ScreenCorners(RectTransform rect, Camera? camera, Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        rect.GetWorldCorners(world);
        // World corners come bottom-left, top-left, top-right, bottom-right.
        corners[0] = WorldToScreenPoint(camera, world[0]);
        corners[1] = WorldToScreenPoint(camera, world[3]);
        corners[2] = WorldToScreenPoint(camera, world[2]);
        corners[3] = WorldToScreenPoint(camera, world[1]);
        return Bounding(corners);
    }

    internal static Rect Bounding(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++) { min = Vector2.Min(min, points[i]); max = Vector2.Max(max, points[i]); }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static (Vector3 Origin, Vector3 Direction, bool IsRay) ScreenRay(Vector2 screenPoint, Camera? camera)
    {
        if (camera is null || !camera.IsAlive) return (new Vector3(screenPoint, 0f), Vector3.UnitZ, false);
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        return (ray.Origin, ray.Direction, true);
    }
}
