using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

/// <summary>
/// A touch hole in its image: points inside the rectangle that the image material's "_Pt1" (left, top)
/// and "_Pt2" (right, bottom) name, in the element's local space, pass to what lies below; points
/// outside are caught. Asked by the UI raycaster on the main thread.
/// </summary>
public class MaskTouchIgnore : Behaviour, ICanvasRaycastFilter
{
    Material? _material;

    protected override void OnCreated() => _material = GetComponent<Image>()?.Material;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!Enabled) return true;
        var material = _material ?? GetComponent<Image>()?.Material;
        if (material is null) return true;
        var a = material.GetVector("_Pt1");
        var b = material.GetVector("_Pt2");
        var p1 = Transform.TransformPoint(new Vector3(a.X, a.Y, a.Z));
        var p2 = Transform.TransformPoint(new Vector3(b.X, b.Y, b.Z));
        bool inside = p1.X <= screenPoint.X && screenPoint.X <= p2.X && p2.Y <= screenPoint.Y && screenPoint.Y <= p1.Y;
        return !inside;
    }
}
