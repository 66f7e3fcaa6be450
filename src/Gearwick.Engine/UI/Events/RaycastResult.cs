using System.Numerics;

namespace Gearwick.Engine.UI;

/// <summary>
/// One hit of a raycast. Results from all raycasters are ordered by: <see cref="SortPriority"/> (higher
/// first; overlay canvases draw over everything), <see cref="SortingOrder"/> (higher first),
/// <see cref="Depth"/> (higher first: drawn later, so on top), <see cref="Distance"/> (nearer first),
/// then the order the raycaster reported them.
/// </summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public IRaycaster? Module;
    public float Distance;
    public int SortPriority;
    public int SortingOrder;
    public int Depth;
    public int Index;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;

    public readonly bool IsValid => SceneObject is { IsAlive: true } && Module is not null;

    public override readonly string ToString() => IsValid ? $"{SceneObject!.Name} depth {Depth} distance {Distance}" : "no hit";

    internal static int Compare(RaycastResult a, RaycastResult b)
    {
        int c = b.SortPriority.CompareTo(a.SortPriority);
        if (c != 0) return c;
        c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}

/// <summary>
/// Finds what lies under a screen point. The UI raycaster of each canvas is one; world raycasters (physics,
/// later) plug in through <see cref="EventSystem.AddRaycaster"/>.
/// </summary>
public interface IRaycaster
{
    /// <summary>Whether it takes part now (an enabled component on an active object, for instance).</summary>
    bool IsRaycasterActive { get; }

    /// <summary>The camera its hits are seen through, or null for an overlay canvas.</summary>
    Rendering.Camera? EventCamera { get; }

    /// <summary>Adds the hits at the pointer's position to <paramref name="results"/>.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);
}
