using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI: the elements below it are laid out in its rectangle and drawn in hierarchy order.
/// A screen-space root canvas covers the screen: its rectangle is the screen size divided by
/// <see cref="ScaleFactor"/>, so with an overlay canvas world x and y are screen pixels. A screen-space
/// canvas with a camera sits <see cref="PlaneDistance"/> in front of that camera, sized to fill its view.
/// A canvas below another canvas is part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Screen size used before any input frame reported one.</summary>
    public const int FallbackScreenWidth = 1280, FallbackScreenHeight = 720;

    static readonly List<Canvas> Live = new();

    float _scaleFactor = 1f;

    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a screen-space camera canvas, or the event camera of a world canvas.</summary>
    public Camera? WorldCamera;

    public float PlaneDistance = 100f;

    public int SortingOrder;

    /// <summary>Canvas units to screen pixels; a canvas scaler sets it every frame.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs a UI rectangle");

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => Live;

    /// <summary>True when no canvas above it in the hierarchy is live.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                foreach (var c in t.SceneObject.GetComponents<Canvas>())
                    if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The camera its elements are seen through, or null when screen pixels are world units.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode == RenderMode.ScreenSpaceOverlay) return null;
            if (root.RenderMode == RenderMode.ScreenSpaceCamera) return Alive(root.WorldCamera) ? root.WorldCamera : null;
            return Alive(root.WorldCamera) ? root.WorldCamera : Camera.Main;
        }
    }

    public static (int Width, int Height) ScreenSize =>
        Input.Screen.Width > 0 && Input.Screen.Height > 0
            ? (Input.Screen.Width, Input.Screen.Height)
            : (FallbackScreenWidth, FallbackScreenHeight);

    /// <summary>Fits every root screen-space canvas to the current screen; raycasts and drawing call it first.</summary>
    public static void RefreshAll()
    {
        foreach (var c in Live.ToArray())
            if (c.IsAlive && c.IsRootCanvas) c.FitToScreen();
    }

    /// <summary>
    /// Applies the scaler and places the canvas over the screen (not for world canvases, which keep the
    /// rectangle they were given).
    /// </summary>
    public void FitToScreen()
    {
        if (RenderMode == RenderMode.WorldSpace || SceneObject.RectTransform is not { } rect) return;
        var (w, h) = ScreenSize;
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) ScaleFactor = scaler.ComputeScaleFactor(w, h);
        float s = ScaleFactor;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(w / s, h / s);

        var camera = RenderMode == RenderMode.ScreenSpaceCamera && Alive(WorldCamera) ? WorldCamera : null;
        if (camera is null)
        {
            rect.Position = new Vector3(w / 2f, h / 2f, 0f);
            rect.Rotation = Quaternion.Identity;
            SetWorldScale(rect, s);
            return;
        }
        PlaceInFrontOf(rect, camera, h, s);
    }

    static void SetWorldScale(RectTransform rect, float unit)
    {
        var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
        rect.LocalScale = new Vector3(unit / parentScale.X, unit / parentScale.Y, unit / parentScale.Z);
    }

    // The canvas plane at PlaneDistance covers exactly the camera's view.
    void PlaceInFrontOf(RectTransform rect, Camera camera, int h, float s)
    {
        var cam = camera.Transform;
        float viewHeight = camera.Orthographic
            ? camera.OrthographicSize * 2f
            : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float unit = viewHeight / h * s;
        rect.Position = cam.Position + cam.Forward * PlaneDistance;
        rect.Rotation = cam.Rotation;
        SetWorldScale(rect, unit);
    }

    /// <summary>The graphics below this canvas in drawing order (hierarchy, depth first), active ones only.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        Collect(Transform, into);
        for (int i = 0; i < into.Count; i++) into[i].Depth = i;
    }

    static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        // A graphic needs a UI rectangle to have a place; one without is left out.
        if (t is RectTransform)
            foreach (var g in t.SceneObject.GetComponents<Graphic>())
                if (g.IsActiveAndEnabled) into.Add(g);
        foreach (var child in t.Children) Collect(child, into);
    }

    protected internal override void OnEnabled()
    {
        if (!Live.Contains(this)) Live.Add(this);
        // The frame renderer draws the UI lists after the cameras once there is a UI to draw.
        FrameRenderer.UiSource ??= UIDrawLists.Build;
    }

    protected internal override void OnDisabled() => Live.Remove(this);
}
