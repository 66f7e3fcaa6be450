using System.Numerics;

namespace Gearwick.Engine;

/// <summary>
/// A shape that physics queries can hit. It belongs to its scene object (the collider-to-object link is
/// <see cref="Component.SceneObject"/>) and takes its layer from it. Enabled colliders on active objects
/// are listed in <see cref="Physics"/>; main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>The layer queries filter on: its object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Where the ray enters the shape at a distance of 0 or more; a ray that starts inside misses.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>Whether a world-space sphere touches or overlaps the shape.</summary>
    public abstract bool OverlapsSphere(Vector3 center, float radius);

    protected internal override void OnEnabled() => Physics.Add(this);
    protected internal override void OnDisabled() => Physics.Remove(this);
}
