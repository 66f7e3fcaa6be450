using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;

namespace Gearwick.Engine;

/// <summary>
/// The world raycaster of the camera on its object: hands the event system every collider under the
/// pointer, nearest first, so pointer events reach world objects too. Main thread only.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IRaycaster
{
    public int EventMask = Physics.DefaultRaycastLayers;

    public bool IsRaycasterActive => IsAlive && IsActiveAndEnabled && EventCamera is { IsActiveAndEnabled: true };

    public Camera? EventCamera => GetComponent<Camera>();

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (EventCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(new System.Numerics.Vector3(eventData.Position, 0f));
        float reach = camera.FarClipPlane - camera.NearClipPlane;
        foreach (var hit in Physics.RaycastAll(ray, reach, EventMask & camera.CullingMask))
            results.Add(new RaycastResult
            {
                SceneObject = hit.SceneObject, Module = this, Distance = hit.Distance,
                SortingOrder = 0, Depth = 0, ScreenPosition = eventData.Position,
                WorldPosition = hit.Point, WorldNormal = hit.Normal,
            });
    }

    protected internal override void OnEnabled() => EventSystem.AddRaycaster(this);
    protected internal override void OnDisabled() => EventSystem.RemoveRaycaster(this);
}
