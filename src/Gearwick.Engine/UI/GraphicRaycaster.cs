using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

/// <summary>
/// The UI raycaster of the canvas on its object: the graphics of that canvas that take raycasts and whose
/// rectangle contains the point, topmost (drawn last) first. Overlay canvases rank above everything seen
/// through a camera.
/// </summary>
public sealed class GraphicRaycaster : Behaviour, IRaycaster
{
    readonly List<Graphic> _graphics = new();

    public bool IsRaycasterActive => IsAlive && IsActiveAndEnabled && GetComponent<Canvas>() is { IsActiveAndEnabled: true };

    public Camera? EventCamera => GetComponent<Canvas>()?.EventCamera;

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var root = canvas.RootCanvas;
        var camera = canvas.EventCamera;
        var point = eventData.Position;
        root.CollectGraphics(_graphics);
        // A raycaster on a nested canvas only reports that canvas's own part of the tree.
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || g.SceneObject.RectTransform is not { } rect) continue;
            if (canvas != root && g.Canvas != canvas) continue;
            if (!UIGeometry.ScreenPointToWorldPointInRectangle(rect, point, camera, out var world)) continue;
            var local = rect.InverseTransformPoint(world);
            var area = rect.Rect;
            if (local.X < area.XMin || local.X > area.XMax || local.Y < area.YMin || local.Y > area.YMax) continue;
            if (!g.Raycast(point, camera)) continue;
            results.Add(new RaycastResult
            {
                SceneObject = g.SceneObject, Module = this,
                Distance = camera is null ? 0f : Vector3.Distance(camera.Transform.Position, world),
                SortPriority = root.RenderMode == RenderMode.ScreenSpaceOverlay || camera is null ? 1 : 0,
                SortingOrder = root.SortingOrder, Depth = g.Depth,
                ScreenPosition = point, WorldPosition = world,
                WorldNormal = Vector3.Transform(-Vector3.UnitZ, rect.Rotation),
            });
        }
    }

    protected internal override void OnEnabled() => EventSystem.AddRaycaster(this);
    protected internal override void OnDisabled() => EventSystem.RemoveRaycaster(this);
}
