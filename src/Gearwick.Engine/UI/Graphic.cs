using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

/// <summary>
/// A visible UI element on a UI rectangle: its colour, material, whether it takes raycasts, and how it
/// turns into draw items. Its canvas is the nearest live canvas above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether pointer raycasts can hit it.</summary>
    public bool RaycastTarget = true;

    public Material? Material;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"graphic '{Name}' needs a UI rectangle");

    /// <summary>Drawing position within its root canvas (0 is drawn first); -1 before it was first collected.</summary>
    public int Depth { get; internal set; } = -1;

    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                foreach (var c in t.SceneObject.GetComponents<Canvas>())
                    if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>
    /// Whether a screen point that lies in its rectangle hits it: every live raycast filter on its object and
    /// on the objects above it up to its canvas must accept the point.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var filter in t.SceneObject.GetComponents<ICanvasRaycastFilter>())
            {
                if (filter is Behaviour { Enabled: false }) continue;
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) break;
        }
        return true;
    }

    /// <summary>Adds what this element draws. The default draws a plain quad in its colour.</summary>
    protected internal virtual void PopulateDrawItems(UIDrawContext context) => context.AddQuad(this, null, new Rect(0, 0, 1, 1));
}

/// <summary>A graphic that draws nothing: its rectangle only catches raycasts.</summary>
public class EmptyGraphic : Graphic
{
    protected internal override void OnCreated() => Color = new Color(1, 1, 1, 0);

    protected internal override void PopulateDrawItems(UIDrawContext context) { }
}
